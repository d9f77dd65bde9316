/*
 * Carries commands to the hosting page and its answers back to the game. A request stores the
 * caller's callback in a field and then sends the command's name through Transport; the answer
 * arrives later as a separate page call, which invokes that field, raises OnExternalCmdRecieved,
 * or does both. No request number links the two, so the callback fields are the only connection
 * between question and answer. They are not cleared after an answer, so a repeated answer calls
 * them again.
 */
using Engine;
using Engine.DI;

namespace ToviSubmodules.ToviCommon.ExternalCmds
{
    /// <summary>
    /// Bridge to a hosting web page. Outgoing commands call a page function of the command's name;
    /// the page's calls come in through <see cref="CallFromPage"/>, which reaches only the operations
    /// in its table — nothing else on this object can be called by name.
    /// </summary>
    internal partial class ExternalCmdsService : Component, IExternalCmdsService
    {
        /// <summary>Name of the scene object the page addresses its calls to.</summary>
        public const string OBJECT_NAME = "ExternalCmdsService";

        /// <summary>
        /// The text is "" for most notifications; it carries the language, the domain, the reward
        /// failure reason, or the outcome of the SDK start.
        /// </summary>
        public event Action<ExternalRecieveCmdId, string>? OnExternalCmdRecieved;

        /// <summary>
        /// Answered by SetUserAutentificatedState, UserLogined or UserUnlogined.
        /// </summary>
        Action<bool>? _getAutentificationStateCallback;
        /// <summary>
        /// Answered by OnAutentificationClose.
        /// </summary>
        Action<bool>? _tryToLoginCallback;
        /// <summary>
        /// Answered by SetRateAvailiableState, RateAvailiable or RateUnavailiable.
        /// </summary>
        Action<bool>? _getRateAvailiableStateCallback;
        Action<string>? _getCurrentLangCallback;
        Action<string>? currentDomainGeted;

        /// <summary>
        /// Stays null when the container has no transport; the first read of Transport then creates
        /// the log-only one and keeps it.
        /// </summary>
        [Inject(Optional = true)] IHostPageTransport? _transport;

        /// <summary>Where commands go; the log-only transport when none was registered.</summary>
        public IHostPageTransport Transport
        {
            get => _transport ??= new LogOnlyHostPageTransport();
            set => _transport = value;
        }

        protected override void Awake()
        {
            // The page finds this object by its scene name, so the name is forced whatever the
            // creator chose.
            if (sceneObject.name != OBJECT_NAME) sceneObject.name = OBJECT_NAME;
        }

        // ---- outgoing ----
        public void Send(ExternalSendingCmdId cmdId) => Transport.Send(cmdId.ToString());

        public void GetAutentificationState(Action<bool>? result)
        {
            // Stored before sending, so an answer that arrives during Send already finds it. A new
            // request replaces the previous callback, and null removes it.
            _getAutentificationStateCallback = result;
            Send(ExternalSendingCmdId.GetAutentificationState);
        }

        public void TryToLogin(Action<bool>? result)
        {
            _tryToLoginCallback = result;
            Send(ExternalSendingCmdId.ShowAutentification);
        }

        public void GetRateAvailiableState(Action<bool>? result)
        {
            _getRateAvailiableStateCallback = result;
            Send(ExternalSendingCmdId.GetRateAvailiableState);
        }

        public void ShowRateNativeDialog() => Send(ExternalSendingCmdId.ShowRateNative);

        public void GetCurrentLang(Action<string>? result)
        {
            // Callbacks add up here instead of replacing one another, so each answer reaches all
            // earlier callers too; null only sends the command.
            if (result != null) _getCurrentLangCallback += result;
            Send(ExternalSendingCmdId.GetCurrentLanguage);
        }

        public void GetCurrentDomain(Action<string>? domain)
        {
            // Unlike the language request, this keeps just the latest callback.
            currentDomainGeted = domain;
            Send(ExternalSendingCmdId.GetCurrentDomain);
        }

        // ---- incoming ----
        public void Recieve(string cmd)
        {
            // Names must match exactly; plain decimal values are accepted too.
            if (TryParseCmd(cmd, out var id)) Raise(id, "");
            else Log.Info("ExternalCmdsService: Cannot parse cmd" + cmd);
        }

        /// <summary>
        /// Raises the event only; the stored request callbacks are not invoked on this path.
        /// </summary>
        public void Recieve(ExternalRecieveCmdId cmdId) => Raise(cmdId, "");

        /// <summary>
        /// Turns page text into an id, trying a number first and then an exact name. "8" and
        /// "OnAdsInterstitialOpen" both give OnAdsInterstitialOpen; null, "" and
        /// "onadsinterstitialopen" return false with id None.
        /// </summary>
        static bool TryParseCmd(string? cmd, out ExternalRecieveCmdId id)
        {
            id = ExternalRecieveCmdId.None;
            if (string.IsNullOrEmpty(cmd)) return false;
            // Only digits with an optional leading sign pass, independent of the device's culture.
            // A number too large for int fails here and then matches no name.
            if (int.TryParse(cmd, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n))
            {
                id = (ExternalRecieveCmdId)n;
                return true;
            }
            foreach (var value in Enum.GetValues<ExternalRecieveCmdId>())
            {
                if (string.Equals(value.ToString(), cmd, StringComparison.Ordinal))
                {
                    id = value;
                    return true;
                }
            }
            return false;
        }

        /// <summary>
        /// Only the exact text "true" means yes; "True", "1" and "" all give false.
        /// </summary>
        public void SetUserAutentificatedState(string state) => _getAutentificationStateCallback?.Invoke(state == "true");
        public void OnAutentificationClose(string state) => _tryToLoginCallback?.Invoke(state == "true");
        public void SetRateAvailiableState(string state) => _getRateAvailiableStateCallback?.Invoke(state == "true");

        public void SetCurrentLanguage(string lang)
        {
            // The waiting callbacks run before the general event, so requesters know the language
            // before other listeners hear of it.
            _getCurrentLangCallback?.Invoke(lang);
            Raise(ExternalRecieveCmdId.SetCurrentLanguage, lang);
        }

        public void SetDomain(string domain)
        {
            currentDomainGeted?.Invoke(domain);
            Raise(ExternalRecieveCmdId.SetDomain, domain);
        }

        /// <summary>
        /// Success and failure share the id Inited; listeners must read the text, "Inited" or
        /// "NotInited", to tell them apart.
        /// </summary>
        public void SdkInited() => Raise(ExternalRecieveCmdId.Inited, "Inited");
        public void SdkIsNotInited() => Raise(ExternalRecieveCmdId.Inited, "NotInited");
        public void OnAdsInterstitialOpen() => Raise(ExternalRecieveCmdId.OnAdsInterstitialOpen, "");
        public void OnAdsInterstitialClose() => Raise(ExternalRecieveCmdId.OnAdsInterstitialClose, "");
        public void OnAdsInterstitialFailed() => Raise(ExternalRecieveCmdId.OnAdsInterstitialFailed, "");
        public void OnAdsRewardOpen() => Raise(ExternalRecieveCmdId.OnAdsRewardOpen, "");
        public void OnAdsRewardRecieved() => Raise(ExternalRecieveCmdId.OnAdsRewardRecieved, "");
        public void OnAdsRewardClose() => Raise(ExternalRecieveCmdId.OnAdsRewardClose, "");
        public void OnAdsRewardFailed(string reason) => Raise(ExternalRecieveCmdId.OnAdsRewardFailed, reason);
        /// <summary>
        /// This and the three operations below answer the stored callback only and raise no event.
        /// </summary>
        public void RateAvailiable() => _getRateAvailiableStateCallback?.Invoke(true);
        public void RateUnavailiable() => _getRateAvailiableStateCallback?.Invoke(false);
        public void UserLogined() => _getAutentificationStateCallback?.Invoke(true);
        public void UserUnlogined() => _getAutentificationStateCallback?.Invoke(false);

        void Raise(ExternalRecieveCmdId id, string text) => OnExternalCmdRecieved?.Invoke(id, text);
    }
}
