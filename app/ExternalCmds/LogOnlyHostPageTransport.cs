namespace ToviSubmodules.ToviCommon.ExternalCmds
{
    /// <summary>The desktop has no hosting page: each command is only written to the log.</summary>
    internal sealed class LogOnlyHostPageTransport : IHostPageTransport
    {
        public void Send(string functionName) => Engine.Log.Info("ExternalCmdsService: send " + functionName + " (no hosting page)");
    }
}
