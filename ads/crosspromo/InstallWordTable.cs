namespace ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo
{
    /// <summary>The word "Install" in the languages the promotion windows support, independent of the game's own texts.</summary>
    internal static class InstallWordTable
    {
        /// <summary>A new copy each call, so a component may change its own without touching others.</summary>
        public static Dictionary<string, string> Create() => new()
        {
            ["en"] = "Install",
            ["ar"] = "ثَبَّتَ",
            ["hu"] = "Telepítés",
            ["vi"] = "Cài đặt",
            ["el"] = "Εγκατάσταση",
            ["da"] = "Installer",
            ["he"] = "להתקין",
            ["id"] = "Install",
            ["es"] = "Instalar",
            ["it"] = "Installare",
            ["ca"] = "Install",
            ["zh"] = "安装",
            ["zh-CN"] = "安裝",
            ["zh-Hans"] = "安装",
            ["zh-HK"] = "安裝",
            ["zh-TW"] = "安裝",
            ["zh-Hant"] = "安裝",
            ["ko"] = "설치하다",
            ["ms"] = "Pasang",
            ["de"] = "Installieren",
            ["nl"] = "Installeren",
            ["nb"] = "Installer",
            ["pl"] = "Zainstaluj",
            ["pt"] = "Instalar",
            ["ro"] = "Instalează",
            ["ru"] = "Установить",
            ["sk"] = "Inštalovať",
            ["th"] = "ติดตั้ง",
            ["tr"] = "Düzenlemek",
            ["uk"] = "Установити",
            ["fi"] = "Asenna",
            ["fr"] = "Installer",
            ["hi"] = "स्थापित करना",
            ["hr"] = "Instaliraj",
            ["cs"] = "Nainstalovat",
            ["sv"] = "Installera",
            ["ja"] = "インストール",
        };
    }
}
