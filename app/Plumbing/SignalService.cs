using Engine.Services;

namespace ToviSubmodules.ToviCommon.Signal
{
    public interface ISignalService
    {
        bool IsSignalExists { get; }
    }

    /// <summary>Whether the device reports any network at all.</summary>
    public class SignalService : ISignalService
    {
        public bool IsSignalExists => Engine.Application.internetReachability != NetworkReachability.NotReachable;
    }
}
