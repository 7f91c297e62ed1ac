/// <summary>
/// The base of the map authoring markers: each stands in an editor scene for one layout record. They draw only in
/// the editor's scene view; the running game never makes one.
/// </summary>
public abstract class MapBase : Component, IEditorDrawn
{
    public int Uid;

    /// <summary>The name of the editor icon drawn at the marker.</summary>
    public virtual string GIZMOICON => "";

    public virtual void OnDrawEditor(EditorView editor)
    {
        if (!string.IsNullOrEmpty(GIZMOICON)) editor.Icon(Owner.Position, GIZMOICON);
    }
}

/// <summary>The birth point of the layout.</summary>
public sealed class MapBorn : MapBase
{
    public override string GIZMOICON => "born";
}

/// <summary>A character (a record of the layout's npcs).</summary>
public sealed class MapNpc : MapBase
{
    public int npcId;
    public string npcName = "npc名字";
    /// <summary>The 3D text above the marker that shows the name.</summary>
    public TextMesh? headname;

    public override string GIZMOICON => "npc";

    public override void OnDrawEditor(EditorView editor)
    {
        base.OnDrawEditor(editor);
        if (headname != null) headname.Text = npcName;
    }
}

public sealed class MapMonster : MapBase
{
    public int npcId;
    public override string GIZMOICON => "monster";
}

public sealed class MapBox : MapBase
{
    public int BoxId;
    public override string GIZMOICON => "box";
}

public sealed class MapCollection : MapBase
{
    public int collectionId;
    public override string GIZMOICON => "collection";
}

/// <summary>An exploration circle; the editor shows its radius as a green wire sphere.</summary>
public sealed class MapExplore : MapBase
{
    public int exploreId;
    public float radius = 1;

    public override string GIZMOICON => "exploer";

    public override void OnDrawEditor(EditorView editor)
    {
        base.OnDrawEditor(editor);
        if (radius > 0) editor.WireSphere(Owner.Position, radius, Color.green);
    }
}

/// <summary>A portal: the target map and the uid of the point it lands on.</summary>
public sealed class MapTranslate : MapBase
{
    public int targetMapId;
    public int targetPosUid;
    public bool haveModel = true;
    public override string GIZMOICON => "translate";
}

/// <summary>A point that portals of the same map land on.</summary>
public sealed class MapPosPoint : MapBase
{
    public override string GIZMOICON => "pospoint";
}
