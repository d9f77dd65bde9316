using System.Globalization;
using System.Reflection;
using System.Text;

namespace ToviSubmodules.ToviCommon.App
{
    /// <summary>
    /// Configuration as text for logs and panels, with credentials masked: anything whose field name
    /// says token, secret, password or key value never leaves the configuration itself.
    /// </summary>
    internal static class ConfigDisplay
    {
        public const string MASK = "********";
        static readonly string[] s_secretWords = { "token", "secret", "password", "apikey" };

        public static bool IsSecretField(string fieldName)
        {
            foreach (var w in s_secretWords)
                if (fieldName.Contains(w, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }

        /// <summary>One "name=value" line per public field of the record, secrets masked.</summary>
        public static string Describe(object? record)
        {
            if (record == null) return "";
            var sb = new StringBuilder();
            foreach (var f in record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                var v = f.GetValue(record);
                string text = v switch
                {
                    null => "",
                    string s => IsSecretField(f.Name) && s.Length > 0 ? MASK : s,
                    System.Collections.IEnumerable e and not string => "[" + string.Join(", ", e.Cast<object?>()) + "]",
                    IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
                    _ => v.ToString() ?? "",
                };
                if (v != null && v is not string && IsSecretField(f.Name)) text = MASK;
                sb.Append(f.Name).Append('=').Append(text).Append('\n');
            }
            return sb.ToString();
        }
    }
}
