/*
 * Lets game code send commands to the hosting page and receive answers, through a callback given
 * with the request or through the shared event.
 */
namespace ToviSubmodules.ToviCommon.ExternalCmds
{
    internal interface IExternalCmdsService
    {
        event Action<ExternalRecieveCmdId, string> OnExternalCmdRecieved;
        void Send(ExternalSendingCmdId cmdId);
        void GetAutentificationState(Action<bool>? result);
        void TryToLogin(Action<bool>? result);
        void GetRateAvailiableState(Action<bool>? result);
        void ShowRateNativeDialog();
        void GetCurrentLang(Action<string>? result);
        void GetCurrentDomain(Action<string>? domain);
    }
}
