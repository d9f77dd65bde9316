namespace Sdks.Sim;

/// <summary>Settings key "delivery": how reports reach the game from the stand-ins' thread.</summary>
[SimSection("delivery")]
internal sealed class SimDeliverySettings : SimGroup
{
    /// <summary>
    /// Reports run on the SDK's thread while the main thread goes on with its frame, as on a phone,
    /// instead of at a fixed point of the frame with the main thread waiting (runs no longer replay exactly).
    /// </summary>
    public bool concurrent;
    /// <summary>With <see cref="concurrent"/>: each report waits up to this long on the SDK's thread first.</summary>
    [SimRange(0, 1)] public double maxJitterSeconds = 0.004;
}
