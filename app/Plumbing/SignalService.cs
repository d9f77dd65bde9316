using Engine.Services;

namespace ToviSubmodules.ToviCommon.Signal
{
    internal interface ISignalService
    {
        bool IsSignalExists { get; }
    }

    /// <summary>Whether the device reports any network at all.</summary>
    internal class SignalService : ISignalService
    {
        public bool IsSignalExists => Engine.Application.internetReachability != NetworkReachability.NotReachable;
    }
}
