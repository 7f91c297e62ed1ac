/*
 * Gives static access to managers and single-instance components, and holds the wait object of the
 * loaders. A property of Mgrs goes through Get, which returns the cached manager or asks MsgCenter
 * to find or create it. MonoSingleton does the same for a component, searching the scene before
 * creating one. Both register a reset with World that drops their static references.
 */
using Engine;

namespace KelFramework;

/// <summary>Cached accessors of ten managers, each created on first request.</summary>
public static class Mgrs
{
    private static AssetManager? _assetManager;
    private static UIManager? _uiManager;
    private static ModelManager? _modelMgr;
    private static TableManager? _tableMgr;
    private static ConfigManager? _configMgr;
    private static StringManager? _strMgr;
    private static AudioManager? _audioMgr;
    private static VoiceManager? _voiceMgr;
    private static SdkManager? _sdkMgr;
    private static NetManager? _netMgr;

    /// <summary>
    /// Runs before the first property access, so the reset is registered before a cache is filled.
    /// </summary>
    static Mgrs() => World.AddStaticReset(Reset);

    private static void Reset()
    {
        _assetManager = null; _uiManager = null; _modelMgr = null; _tableMgr = null; _configMgr = null;
        _strMgr = null; _audioMgr = null; _voiceMgr = null; _sdkMgr = null; _netMgr = null;
    }

    /// <summary>
    /// Takes the field by reference, so the manager found is stored in the caller's own cache.
    /// </summary>
    private static T Get<T>(ref T? cache) where T : ManagerBase
    {
        // A destroyed manager still leaves a non-null reference, hence the Alive test.
        if (cache == null || !cache.Alive) cache = MsgCenter.Instance.GetManager<T>()!;
        return cache;
    }

    public static AssetManager AssetMgr => Get(ref _assetManager);
    public static UIManager UiMgr => Get(ref _uiManager);
    public static ModelManager ModelMgr => Get(ref _modelMgr);
    public static TableManager TableMgr => Get(ref _tableMgr);
    public static ConfigManager ConfigMgr => Get(ref _configMgr);
    public static StringManager StrMgr => Get(ref _strMgr);
    public static AudioManager AudioMgr => Get(ref _audioMgr);
    public static VoiceManager VoiceMgr => Get(ref _voiceMgr);
    public static SdkManager SdkMgr => Get(ref _sdkMgr);
    public static NetManager NetMgr => Get(ref _netMgr);
}

/// <summary>A single-instance component.</summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    /// <summary>
    /// Static in a generic class, so each T has its own instance and registers its own reset.
    /// </summary>
    protected static T? instance;

    static MonoSingleton() => World.AddStaticReset(() => instance = null);

    public static T? Instance
    {
        get
        {
            if (instance != null && instance.Alive) return instance;
            // Inactive objects count too; otherwise a disabled instance would be missed and a
            // second one created.
            instance = SceneObject.FindObjectOfType<T>(includeInactive: true);
            if (instance == null)
            {
                // With no current world nothing is created: the error is logged and the caller
                // gets null.
                var world = World.Current;
                if (world != null) instance = SceneObject.Create(typeof(T).Name).AddComponent<T>();
            }
            if (instance == null) Log.Error("Failed to create instance of " + typeof(T).FullName + ".");
            return instance;
        }
    }

    protected override void OnApplicationQuit() => instance = null;
}

/// <summary>Keeps its object across scene changes.</summary>
public sealed class DontDestory : Component
{
    protected override void OnStart() => Owner.KeepAcrossScenes();
}

/// <summary>What loaders return: a routine waits until <see cref="FinishWait"/>, or polls <see cref="IsDone"/> and <see cref="Proccess"/>.</summary>
public class AsyncWait : CustomWait
{
    /// <summary>
    /// Separate from IsDone: setting IsDone alone does not release a routine that waits on
    /// KeepWaiting.
    /// </summary>
    private bool _isKeepWaiting = true;

    public float Proccess;

    public bool IsDone { get; set; }

    /// <summary>
    /// Sets both flags, serving waiting and polling callers alike; Proccess stays at its last
    /// value.
    /// </summary>
    public void FinishWait()
    {
        _isKeepWaiting = false;
        IsDone = true;
    }

    public override bool KeepWaiting => _isKeepWaiting;
}
