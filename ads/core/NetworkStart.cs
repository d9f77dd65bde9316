using Engine;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations
{
    /// <summary>
    /// How far a network's SDK has been started on this host: it starts once (NotStarted → Started at
    /// the start call) and finishes once (Started → Finished at its first completion). A second start,
    /// a repeated completion or a completion that no start asked for changes nothing.
    /// </summary>
    internal sealed class NetworkStart
    {
        readonly HostSlot<StandaloneNetworkImplementation.InitState> _state =
            new(static () => StandaloneNetworkImplementation.InitState.NotStarted);
        readonly string _network;

        public NetworkStart(string network) { _network = network; }

        public StandaloneNetworkImplementation.InitState State => _state.Value;

        /// <summary>True when this call may start the SDK; otherwise the error line "&lt;network&gt; init error!".</summary>
        public bool TryBegin()
        {
            if (_state.Value != StandaloneNetworkImplementation.InitState.NotStarted)
            {
                Log.Error(_network + " init error!");
                return false;
            }
            _state.Value = StandaloneNetworkImplementation.InitState.Started;
            return true;
        }

        /// <summary>True for the completion that finishes the start; false when it is not the first, or came with no start.</summary>
        public bool TryFinish()
        {
            if (_state.Value != StandaloneNetworkImplementation.InitState.Started) return false;
            _state.Value = StandaloneNetworkImplementation.InitState.Finished;
            return true;
        }
    }
}
