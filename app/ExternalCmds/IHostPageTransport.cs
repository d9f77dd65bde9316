namespace ToviSubmodules.ToviCommon.ExternalCmds
{
    /// <summary>Delivers a command to the hosting page's script function of that name.</summary>
    internal interface IHostPageTransport
    {
        void Send(string functionName);
    }
}
