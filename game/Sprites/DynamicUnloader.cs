using Engine;

/// <summary>Frees unreferenced resources at most once per check after sprites were dropped.</summary>
public class DynamicUnloader : Component
{
    static readonly HostSlot<bool> s_needUnloadSlot = new();
    public static bool needUnload { get => s_needUnloadSlot.Value; set => s_needUnloadSlot.Value = value; }
    static readonly HostSlot<DynamicUnloader?> s_instSlot = new();
    static DynamicUnloader? _inst { get => s_instSlot.Value; set => s_instSlot.Value = value; }
    public float lastCheck;
    public const float checkDelay = 0.5f;
    bool _active;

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
