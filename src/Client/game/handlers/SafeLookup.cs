/// <summary>Screens and table rows that the game state reaches and that may be missing: a miss is logged, never dereferenced.</summary>
public static class SafeLookup
{
    /// <summary>Opens a registered screen with a model; a screen that is not registered is logged and skipped.</summary>
    public static T? OpenScreen<T>(object? model) where T : UIBase
    {
        var ui = Screen<T>();
        ui?.OpenWindow(model);
        return ui;
    }

    /// <summary>The registered screen of class T, or none with a warning.</summary>
    public static T? Screen<T>() where T : UIBase
    {
        var ui = Mgrs.UiMgr.GetUI<T>();
        if (ui == null) Log.Warn(typeof(T).Name + " not registered");
        return ui;
    }

    /// <summary>The table row of a toast, or none with the warning "{row type} id not found id={id}".</summary>
    public static T? Row<T>(int id) where T : BaseData
    {
        var row = Mgrs.TableMgr.Get<T>(id);
        if (row == null) Log.Warn(typeof(T).Name + " id not found id=" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return row;
    }
}
