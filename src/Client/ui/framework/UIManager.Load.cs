namespace KelFramework;

public sealed partial class UIManager
{
    /// <summary>
    /// Gives the screen of type T, loading it from the bundle of the same name in the group "uis" when it is not
    /// registered yet. The callback does not run when the bundle holds no screen template.
    /// </summary>
    public void LoadUI<T>(Action<T>? callback) where T : UIBase, new()
    {
        var found = GetUI<T>();
        if (found != null)
        {
            callback?.Invoke(found);
            return;
        }
        Mgrs.AssetMgr.LoadAsset(EAssetGroup.uis, typeof(T).Name, loader =>
        {
            if (loader.Object is not ObjectTemplate template)
            {
                Log.Error("screen not found in its bundle: " + typeof(T).Name);
                return;
            }
            var existing = GetUI<T>();
            if (existing != null)
            {
                callback?.Invoke(existing);
                return;
            }
            var obj = template.Instantiate(Owner);
            obj.LocalPosition = System.Numerics.Vector3.Zero;
            obj.LocalRotation = System.Numerics.Quaternion.Identity;
            obj.LocalScale = System.Numerics.Vector3.One;
            if (obj.GetComponent<UiRect>() == null) obj.AddComponent<UiRect>();
            if (obj.GetComponent<UIView>() == null) obj.AddComponent<UIView>();
            var ui = obj.AddComponent<T>();
            ui.InitUi();
            if (_byName.TryAdd(ui.UIName, ui)) _uis.Add(new KeyValuePair<string, UIBase>(ui.UIName, ui));
            callback?.Invoke(ui);
        });
    }
}
