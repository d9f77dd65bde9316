using Engine.Services;

namespace DressUp.Desktop.Script;

/// <summary>The device loses (off) or regains (on) its network while the game runs, as a phone going out of range and back.</summary>
public sealed record NetworkStep(int Line, bool Online) : ScriptStep(Line), IStepCommand
{
    public static string Word => "network";

    public static ScriptStep Parse(StepLine l)
    {
        var args = l.Args;
        if (args.Length == 1 && args[0].ToLowerInvariant() is "off" or "on") return new NetworkStep(l.Number, args[0].ToLowerInvariant() == "on");
        throw l.Error("network needs 'off' or 'on'");
    }

    internal override void Run(ScriptRunner run)
    {
        run.Host.Device.reachability = Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        Engine.Log.Info(Online ? "Script: network on" : "Script: network off");
        run.Frame();
    }
}
