namespace KTGF;

/// <summary>Asset names of the game's content kinds; every name starts at "Assets/GameMain/".</summary>
public static class AssetUtility
{
    /// <summary>The engine's scene file extension.</summary>
    public const string SceneExtension = ".scene";

    /// <summary>The engine's template file extension (entities and UI forms).</summary>
    public const string TemplateExtension = ".template";

    public static string GetConfigAsset(string assetName, bool fromBytes) =>
        $"Assets/GameMain/Configs/{assetName}.{(fromBytes ? "bytes" : "txt")}";

    public static string GetDataTableAsset(string assetName, bool fromBytes) =>
        $"Assets/GameMain/DataTables/{assetName}.{(fromBytes ? "bytes" : "txt")}";

    /// <summary>The dictionary of the localization's current language.</summary>
    public static string GetDictionaryAsset(string assetName, bool fromBytes) =>
        GetDictionaryAsset(GameEntry.Localization.Language.ToString(), assetName, fromBytes);

    /// <summary>The dictionary of the named language.</summary>
    public static string GetDictionaryAsset(string languageName, string assetName, bool fromBytes) =>
        $"Assets/GameMain/Localization/{languageName}/Dictionaries/{assetName}.{(fromBytes ? "bytes" : "xml")}";

    public static string GetFontAsset(string assetName) => $"Assets/GameMain/Fonts/{assetName}.ttf";

    /// <summary>The font descriptor that UI texts use.</summary>
    public static string GetTextFontAsset(string assetName) => $"Assets/GameMain/Fonts/{assetName}.asset";

    public static string GetSceneAsset(string assetName) => $"Assets/GameMain/Scenes/{assetName}{SceneExtension}";

    public static string GetLevelSceneAsset(string assetName) => $"Assets/GameMain/Scenes/Level/{assetName}{SceneExtension}";

    /// <summary>Music is stored as MP3 and streamed while it plays.</summary>
    public static string GetMusicAsset(string assetName) => $"Assets/GameMain/Music/{assetName}.mp3";

    public static string GetSoundAsset(string assetName) => $"Assets/GameMain/Sounds/{assetName}.wav";

    public static string GetEntityAsset(string assetName) => $"Assets/GameMain/Entities/{assetName}{TemplateExtension}";

    public static string GetUIFormAsset(string assetName) => $"Assets/GameMain/UI/UIForms/{assetName}{TemplateExtension}";

    public static string GetUISoundAsset(string assetName) => $"Assets/GameMain/UI/UISounds/{assetName}.wav";

    public static string GetUISpriteAsset(string assetName) => $"Assets/GameMain/UI/UISprites/{assetName}.png";
}
