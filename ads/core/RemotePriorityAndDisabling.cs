using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Services;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace ToviSubmodules.ToviCommon.General.Scripts
{
    /// <summary>The priority list record: network adapters to use, highest priority first.</summary>
    [Serializable]
    internal class InfoFile
    {
        public List<string>? ads_priority;
    }

    // Made at build time: the shipped list is read as the ads start, before the first frame, without reflection.
    [System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(InfoFile))]
    internal partial class InfoFileJson : System.Text.Json.Serialization.JsonSerializerContext { }

    /// <summary>
    /// Applies the publisher's priority list to the network adapters: the last good download, else the
    /// shipped copy, at once if the download is slow; the fresh download when it arrives.
    /// </summary>
    internal partial class RemotePriorityAndDisabling
    {
        public const float TIMEOUT = 1.0f;
        public const float ABORT_TIMEOUT = 60f;
        public const string LOG_NAME = "RemotePriority";
        public const string SAVED_FILE_NAME = "RemotePriority.json";
        // Log lines quote outside text; keep them one line and bounded.
        const int MAX_QUOTED_CHARS = 512;
        /// <summary>Entries used and logged from one list; real lists name a handful of networks.</summary>
        public const int MAX_ENTRIES = 32;
        // An entry is shown at most this long in the list lines.
        const int MAX_ENTRY_CHARS = 64;
        /// <summary>A saved copy larger than a download may be is not read.</summary>
        public const long MAX_SAVED_BYTES = HttpService.DefaultMaxBytes;

        static readonly HostSlot<RemotePriorityAndDisabling?> s_instSlot = new();
        static RemotePriorityAndDisabling? _inst { get => s_instSlot.Value; set => s_instSlot.Value = value; }

        public static RemotePriorityAndDisabling Inst => _inst ??= new RemotePriorityAndDisabling();

        readonly StringBuilder _sb = new();
        bool _isTimeOut;

        public static string? ResourcesFilePath
        {
            get
            {
                var name = RemotePriorityUriProvider.GetFileNameWithoutXtFor(TargetStore.StoreId);
                return name == null ? null : "RemotePriority/" + name;
            }
        }

        public static string StoreFilePath => Application.persistentDataPath + "/" + SAVED_FILE_NAME;

        /// <summary>
        /// Fills <paramref name="used"/> and <paramref name="removed"/> from <paramref name="all"/>. Returns at
        /// once; onTimeOut runs at most once (slow download), onFinish exactly once when the download ended.
        /// </summary>
        public Routine? Process(List<IAdsImplementation> all, List<IAdsImplementation> used, List<IAdsImplementation> removed,
            Component corPlayer, Action? onTimeOut, Action? onFinish)
        {
            if (!LoadFromResources(out _))
                DebugLogError("Be carefull! 'Resources/" + ResourcesFilePath + ".json' are not exist or not valid!");

            _isTimeOut = false;
            void InternalTimeOut()
            {
                LoadExistsPriorities(all, used, removed);
                _isTimeOut = true;
                onTimeOut?.Invoke();
            }
            void InternalFinish(bool parsed, InfoFile? record)
            {
                if (parsed && record != null) RemoveUnusedAndSort(all, used, removed, record);
                else if (!_isTimeOut) LoadExistsPriorities(all, used, removed);
                onFinish?.Invoke();
            }
            return corPlayer.StartRoutine(Cor_DownloadFile(RemotePriorityUriProvider.GetLink(TargetStore.StoreId), InternalTimeOut, InternalFinish));
        }

        IEnumerator Cor_DownloadFile(string? url, Action onTimeOut, Action<bool, InfoFile?> onFinish)
        {
            yield return null;

            if (url == null)
            {
                DebugLogError("no download address for " + TargetStore.StoreId + " (store alias, server or app id missing)");
                onFinish(false, null);
                yield break;
            }
            if (!url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            {
                DebugLogError("refused to download over an address that is not https: '" + Quote(url) + "'");
                onFinish(false, null);
                yield break;
            }

            float spentTime = 0;
            bool timeOutReported = false;
            void CountTowardsTimeOut()
            {
                spentTime += Time.deltaTime;
                if (spentTime > TIMEOUT && !timeOutReported)
                {
                    timeOutReported = true;
                    DebugLogError("downloading is very long! We must confirm init system! Downloading will be continued and finished!");
                    onTimeOut();
                }
            }

            // The request goes out only once the device has a network, so an offline start sends nothing;
            // the time-out still comes, so the ads go on with the saved or shipped list meanwhile.
            while (Application.internetReachability == NetworkReachability.NotReachable)
            {
                yield return null;
                CountTowardsTimeOut();
            }

            var request = EngineHost.Current.Http.Get(url, ABORT_TIMEOUT);
            while (!request.isDone)
            {
                yield return null;
                CountTowardsTimeOut();
            }

            DebugLog(string.Format(CultureInfo.InvariantCulture, "downloading time={0}", spentTime));

            if (request.result == HttpResult.Success)
            {
                var text = request.text;
                bool parsed = TryParse(text, out var record);
                if (parsed) SaveDownloaded(text);
                else DebugLogError("Can't parse DOWNLOADED json file '" + Quote(text) + "'");
                onFinish(parsed, record);
            }
            else
            {
                // why it failed (certificate, time-out, refused connection) follows the result name
                DebugLogError("DOWNLOAD ERROR: request.result=" + request.result
                    + (string.IsNullOrEmpty(request.error) ? "" : " (" + Quote(request.error) + ")"));
                onFinish(false, null);
            }
        }

        void SaveDownloaded(string text)
        {
            try { EngineHost.Current.Data.WriteAllText(SAVED_FILE_NAME, text); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                DebugLogError("can't write the saved copy: " + ex.Message);
            }
        }

        public bool LoadFromResources(out InfoFile? infoFile)
        {
            infoFile = null;
            var path = ResourcesFilePath;
            if (path == null) return false;
            var text = Engine.Content.Resources.LoadText(path);
            if (text == null) return false;
            if (TryParse(text, out infoFile)) return true;
            DebugLogError("Can't parse RESOURCE's json file '" + Quote(text) + "'");
            return false;
        }

        public bool LoadFromFile(out InfoFile? infoFile)
        {
            infoFile = null;
            var data = EngineHost.Current.Data;
            string text;
            try
            {
                if (!data.Exists(SAVED_FILE_NAME)) return false;
                long size = new FileInfo(data.Resolve(SAVED_FILE_NAME)).Length;
                if (size > MAX_SAVED_BYTES)
                {
                    DebugLogError(string.Format(CultureInfo.InvariantCulture, "the SAVED json file is {0} bytes, over the limit of {1}; it is not used", size, MAX_SAVED_BYTES));
                    return false;
                }
                text = data.ReadAllText(SAVED_FILE_NAME);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                DebugLogError("can't read the saved copy: " + ex.Message);
                return false;
            }
            if (TryParse(text, out infoFile)) return true;
            DebugLogError("Can't parse SAVED json file '" + Quote(text) + "'");
            return false;
        }

        /// <summary>The saved copy, else the shipped one; with neither, every network adapter in built order.</summary>
        public void LoadExistsPriorities(List<IAdsImplementation> all, List<IAdsImplementation> used, List<IAdsImplementation> removed)
        {
            if (LoadFromFile(out var record) || LoadFromResources(out record))
            {
                RemoveUnusedAndSort(all, used, removed, record!);
                return;
            }
            used.Clear();
            used.AddRange(all);
        }

        public void RemoveUnusedAndSort(List<IAdsImplementation> all, List<IAdsImplementation> used, List<IAdsImplementation> removed, InfoFile infoFile)
        {
            var priority = infoFile.ads_priority ?? new List<string>();
            if (priority.Count > MAX_ENTRIES)
            {
                DebugLogError(string.Format(CultureInfo.InvariantCulture, "the list has {0} entries; only the first {1} are used", priority.Count, MAX_ENTRIES));
                priority = priority.GetRange(0, MAX_ENTRIES);
            }
            DebugLog(ListToString("APPLY:", _sb, priority, static e => Quote(e, MAX_ENTRY_CHARS)));

            foreach (var entry in priority)
            {
                bool found = false;
                foreach (var impl in all)
                    if (impl != null && impl.PriorityId == entry) { found = true; break; }
                if (!found) DebugLogError("RemotePriority ERROR: '" + Quote(entry, MAX_ENTRY_CHARS) + "' is not finded in implementations!");
            }

            used.Clear();
            removed.Clear();
            foreach (var impl in all)
            {
                if (impl != null && priority.Contains(impl.PriorityId)) used.Add(impl);
                else removed.Add(impl!);
            }
            // Stable: adapters sharing an identifier keep their built order.
            var sorted = used.OrderBy(i => priority.IndexOf(i.PriorityId)).ToList();
            used.Clear();
            used.AddRange(sorted);

            DebugLog(ListToString("USED:", _sb, used, static i => i.ImplId));
            DebugLog(ListToString("REMOVED:", _sb, removed, static i => i?.ImplId ?? "null"));
        }

        /// <summary>Reads one record; anything the reader rejects, or a record without the list, is none.</summary>
        public static bool TryParse(string? json, out InfoFile? priorityFile)
        {
            priorityFile = null;
            if (string.IsNullOrWhiteSpace(json)) return false;
            try
            {
                var record = JsonSerializer.Deserialize(json, InfoFileJson.Default.InfoFile);
                if (record?.ads_priority == null) return false;
                foreach (var e in record.ads_priority)
                    if (e == null) return false;
                priorityFile = record;
                return true;
            }
            catch (JsonException) { return false; }
            catch (NotSupportedException) { return false; }
            catch (ArgumentException) { return false; } // text that is not valid UTF-16
        }

        public static string ListToString<T>(string description, StringBuilder sb, IReadOnlyList<T> list, Func<T, string> elementToList)
        {
            sb.Clear();
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0} ({1}) [", description, list.Count);
            for (int i = 0; i < list.Count; i++) sb.Append(elementToList(list[i])).Append(", ");
            sb.Append(']');
            return sb.ToString();
        }

        public static void DebugLog(string text) => Log.Info(LOG_NAME + " - " + text);
        public static void DebugLogError(string text) => Log.Error(LOG_NAME + " - " + text);

        /// <summary>Outside text inside a log line: control characters escaped, length bounded.</summary>
        static string Quote(string? text, int maxChars = MAX_QUOTED_CHARS) => OutsideText.Escape(text, maxChars);
    }
}
