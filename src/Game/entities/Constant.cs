namespace KTGF;

/// <summary>The game's constant tables: settings-store keys, load priorities and render layers.</summary>
public static class Constant
{
    /// <summary>Keys of the settings store; each is declared with its type and default in <see cref="GameSettings"/>.</summary>
    public static class Setting
    {
        public const string Language = "Setting.Language";
        public const string MusicMuted = "Setting.MusicMuted";
        public const string MusicVolume = "Setting.MusicVolume";
        public const string SoundMuted = "Setting.SoundMuted";
        public const string SoundVolume = "Setting.SoundVolume";
        public const string UISoundMuted = "Setting.UISoundMuted";
        public const string UISoundVolume = "Setting.UISoundVolume";
        public const string VibrateMuted = "Setting.VibrateMuted";
        public const string UserData = "Setting.UserData";
        public const string VSync = "Setting.VSync";
        public const string FrameCap = "Setting.FrameCap";
        public const string AntiAliasing = "Setting.AntiAliasing";
        public const string RenderScale = "Setting.RenderScale";
        public const string KeyBindings = "Setting.KeyBindings";
        public const string UiScale = "Setting.UiScale";
        public const string ReducedMotion = "Setting.ReducedMotion";
        /// <summary>The first-run guide's steps done, by name, comma separated.</summary>
        public const string GuideDone = "Setting.GuideDone";
    }

    /// <summary>Load priorities handed to the resource manager, per asset kind.</summary>
    public static class AssetPriority
    {
        public const int ConfigAsset = 100;
        public const int DataTableAsset = 100;
        public const int DictionaryAsset = 100;
        public const int FontAsset = 50;
        public const int UIFormAsset = 50;
        public const int EffectAsset = 80;
        public const int SoundAsset = 30;
        public const int UISoundAsset = 30;
        public const int MusicAsset = 20;
        public const int SceneAsset = 0;
    }

    /// <summary>Render layers by name; the ids are resolved from the names on first use.</summary>
    public static class Layer
    {
        public const string DefaultLayerName = "Default";
        public const string UILayerName = "UI";
        public const string TargetableObjectLayerName = "Targetable Object";

        /// <summary>The blades' colliders: they hit fish but do not touch the shop zones, so only the hull sails into a shop.</summary>
        public const string BladeLayerName = "Blade";

        /// <summary>The shop zones' trigger colliders.</summary>
        public const string ZoneLayerName = "Zone";

        public static readonly int DefaultLayerId = NameToLayer(DefaultLayerName);
        public static readonly int UILayerId = NameToLayer(UILayerName);
        public static readonly int TargetableObjectLayerId = NameToLayer(TargetableObjectLayerName);
        public static readonly int BladeLayerId = NameToLayer(BladeLayerName);
        public static readonly int ZoneLayerId = NameToLayer(ZoneLayerName);

        // The engine's layers are plain numbers; these are the slots the game's content uses for the three names.
        private static int NameToLayer(string name) => name switch
        {
            DefaultLayerName => 0,
            UILayerName => 5,
            TargetableObjectLayerName => 8,
            BladeLayerName => 9,
            ZoneLayerName => 10,
            _ => -1,
        };
    }
}
