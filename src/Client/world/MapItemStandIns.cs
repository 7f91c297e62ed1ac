/// <summary>The base of the map items, as far as the map manager keeps them; the items themselves land later.</summary>
public class MapItemBase : Component
{
    /// <summary>The uid of the item's layout record.</summary>
    public int Uid;

    /// <summary>The name the hub's item button shows.</summary>
    public string ElementName = "";

    /// <summary>The portrait of the hub's item button, from the icons.</summary>
    public string BodyIcon = "";
}

public class MapItemNpcBase : MapItemBase { }

public sealed class MapItemBox : MapItemBase { }

public sealed class MapItemCollection : MapItemBase { }

public sealed class MapItemTranslate : MapItemBase { }

/// <summary>An exploration circle; <see cref="Etemplate"/> is its exploration row.</summary>
public sealed class MapItemExplore : MapItemBase
{
    public ExploreTemplate? Etemplate;
}
