namespace ToviSubmodules.ToviCommon.AdsService.Implementations
{
    /// <summary>Keeps secrets (the networks' tokens) out of texts that go to the log.</summary>
    internal static class SecretText
    {
        public const string Masked = "***";

        /// <summary><paramref name="text"/> with every occurrence of <paramref name="secret"/> replaced; null and empty secrets change nothing.</summary>
        public static string Mask(string? text, string? secret)
        {
            text ??= "";
            if (string.IsNullOrEmpty(secret)) return text;
            return text.Replace(secret, Masked, StringComparison.Ordinal);
        }
    }
}
