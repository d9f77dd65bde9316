using Engine;

/// <summary>Frees unreferenced resources at most once per check after sprites were dropped.</summary>
public class DynamicUnloader : Component
{
    public static bool needUnload;
    static DynamicUnloader? _inst;
    public float lastCheck;
    public const float checkDelay = 0.5f;
    bool _active;

    static DynamicUnloader() => StaticState.Register(() => { needUnload = false; _inst = null; });

    public static void ConfirmNeedUnload() => needUnload = true;

    protected override void Start()
    {
        if (_inst.IsAlive()) return;
        _inst = this;
        _active = true;
    }

    protected override void Update()
    {
        if (!_active) return;
        if (Time.time > lastCheck + checkDelay && needUnload)
        {
            Engine.Content.Resources.UnloadUnusedAssets();
            needUnload = false;
        }
    }
}
