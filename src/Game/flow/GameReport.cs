using KTGF.Framework;

namespace KTGF;

/// <summary>The game's fields of the program's run report: procedure, game state, level, profile, entities and the run's counters.</summary>
public static class GameReport
{
    /// <summary>Adds the game's current figures to the report.</summary>
    public static void Fill(IDictionary<string, object?> report)
    {
        report["procedure"] = FrameworkComponents.Get<ProcedureComponent>()?.CurrentProcedure?.GetType().Name;
        Game? game = Game.HasInstance ? Game.Instance : null;
        report["gameState"] = (game?.State ?? GameState.None).ToString();
        if (FrameworkComponents.Get<LocalizationComponent>() is { } localization) report["language"] = localization.Language.ToString();
        report["levelId"] = (game?.CurrentGame as LevelGame)?.CurLevelId;
        report["levelScene"] = (game?.CurrentGame as LevelGame)?.CurLevelName;

        PlayerEntity? player = game?.PlayerEntity;
        report["playerShown"] = player is not null;
        report["playerLoad"] = player?.FishCount ?? 0;
        report["playerCapacity"] = player?.Capacity ?? 0;
        report["playerPosition"] = Position(player);
        report["paused"] = GamePause.IsPaused;
        report["fullscreen"] = PlatformServices.Window.IsFullscreen;
        report["devMode"] = DevMode.Enabled;
        report["lastInputDevice"] = LastInputDevice();

        UserComponent? user = FrameworkComponents.Get<UserComponent>();
        report["profile"] = user is null ? null : Profile(user.Data);

        var groups = new Dictionary<string, int>();
        if (FrameworkComponents.Get<EntityComponent>() is { } entities)
            foreach (EntityGroup group in entities.GetAllEntityGroups()) groups[group.Name] = group.EntityCount;
        report["entities"] = groups;

        AddLevelProgress(report, user);

        report["fishCaught"] = GameStats.FishCaught;
        report["fishSold"] = GameStats.FishSold;
        report["goldEarned"] = GameStats.GoldEarned;
        report["coinsFlown"] = GameStats.CoinsFlown;
        report["purchases"] = GameStats.Purchases;
        report["evolutions"] = GameStats.Evolutions;
        FillRecords(report, user?.Data);
        report["soundPlays"] = SoundPlays();
        report["forms"] = FormRects();
        report["buttons"] = ButtonRects();
        report["musicPlaying"] = GameSound.HasInstance && GameSound.Instance.MusicPlaying;
        report["settings"] = Settings();

        // The first-run guide's steps done, in order.
        report["guideDone"] = FrameworkComponents.Get<SettingComponent>() is null ? new List<string>() : FirstRunGuide.DoneList();

        // Saving: the lasting notice shown while progress can not be saved, and the store's last load. Brought
        // up to date first: the report at quit follows the quit's own save, which no frame has seen.
        SaveNotice.Update();
        report["saveNotice"] = SaveNotice.Text;
        report["settingsLoad"] = FrameworkComponents.Get<SettingComponent>()?.LoadOutcome.ToString();
    }

    /// <summary>The shown level, the levels completed and the goal of the level in play.</summary>
    private static void AddLevelProgress(IDictionary<string, object?> report, UserComponent? user)
    {
        if (user is null) return;
        UserData d = user.Data;
        report["uiLevel"] = d.UiLevelId;
        report["levelsCompleted"] = d.LevelsCompleted;
        report["levelGoal"] = new Dictionary<string, object>
        {
            ["kind"] = LevelProgress.Kind(d).ToString(),
            ["target"] = d.LevelGoalTarget,
            ["progress"] = LevelProgress.Progress(d),
        };
    }

    /// <summary>Each open form's name and its panel's rect in window pixels, from the top left (the whole form without a panel).</summary>
    private static List<Dictionary<string, object>> FormRects()
    {
        var forms = new List<Dictionary<string, object>>();
        if (FrameworkComponents.Get<UIComponent>() is not { } ui) return forms;
        int screenHeight = Engine.World.Current?.Screen.Height ?? 0;
        foreach (UIFormInstance form in ui.GetAllLoadedUIForms())
        {
            if (form.Logic is not UGuiForm logic) continue;
            if ((logic.Panel ?? logic.GetComponent<Engine.RectTransform>()) is not { } rect) continue;
            // A form kept open but unseen (the achievement banner between banners) is not on screen.
            if (!rect.SceneObject.ActiveInHierarchy) continue;
            Engine.UiRect r = rect.ScreenRect;
            forms.Add(new Dictionary<string, object>
            {
                ["name"] = logic.GetType().Name,
                ["x"] = (int)MathF.Round(r.XMin),
                ["y"] = (int)MathF.Round(screenHeight - r.YMax),
                ["width"] = (int)MathF.Round(r.Width),
                ["height"] = (int)MathF.Round(r.Height),
            });
        }
        return forms;
    }

    /// <summary>
    /// Each button a player can press in an open form: its form, its object's name and its rect in window
    /// pixels from the top left. Tests click at these places, so moving a button moves the click.
    /// </summary>
    private static List<Dictionary<string, object>> ButtonRects()
    {
        var buttons = new List<Dictionary<string, object>>();
        if (FrameworkComponents.Get<UIComponent>() is not { } ui) return buttons;
        int screenHeight = Engine.World.Current?.Screen.Height ?? 0;
        foreach (UIFormInstance form in ui.GetAllLoadedUIForms())
        {
            if (form.Logic is not UGuiForm { IsActiveAndEnabled: true } logic) continue;
            foreach (Engine.Button button in logic.GetComponentsInChildren<Engine.Button>())
            {
                if (!button.IsInteractable || button.GetComponent<Engine.RectTransform>() is not { } rect) continue;
                Engine.UiRect r = rect.ScreenRect;
                buttons.Add(new Dictionary<string, object>
                {
                    ["form"] = logic.GetType().Name,
                    ["name"] = button.SceneObject.Name,
                    ["x"] = (int)MathF.Round(r.XMin),
                    ["y"] = (int)MathF.Round(screenHeight - r.YMax),
                    ["width"] = (int)MathF.Round(r.Width),
                    ["height"] = (int)MathF.Round(r.Height),
                });
            }
        }
        return buttons;
    }

    /// <summary>The profile's achievements (ids earned, in order) and its statistics of all play.</summary>
    private static void FillRecords(IDictionary<string, object?> report, UserData? data)
    {
        report["achievements"] = data is null ? Array.Empty<string>() : data.Achievements.ToArray();
        report["stats"] = data is null ? null : new Dictionary<string, int>
        {
            ["fishCaught"] = data.FishCaught,
            ["fishSold"] = data.FishSold,
            ["goldEarned"] = data.GoldEarned,
            ["secondsPlayed"] = data.SecondsPlayed,
        };
    }

    /// <summary>Plays per sound, by the file's name without folder and extension ("Hit", "Sea").</summary>
    private static SortedDictionary<string, int> SoundPlays()
    {
        var plays = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (FrameworkComponents.Get<SoundComponent>() is not { } sound) return plays;
        foreach (KeyValuePair<string, int> kv in sound.PlayCounts)
        {
            string name = Path.GetFileNameWithoutExtension(kv.Key);
            // Adds up instead of assigning, because paths that differ only in folder or extension
            // share a name: A/Hit.wav played 2 times and B/Hit.ogg 3 times give "Hit" = 5.
            plays[name] = plays.GetValueOrDefault(name) + kv.Value;
        }
        return plays;
    }

    private static Dictionary<string, float>? Position(PlayerEntity? player)
    {
        if (player is null) return null;
        System.Numerics.Vector3 p = player.Transform.Position;
        return new Dictionary<string, float> { ["x"] = p.X, ["y"] = p.Y, ["z"] = p.Z };
    }

    /// <summary>"mouse", "touch", "keyboard", "gamepad" or "autoplay" (the bot's finger), or "none" before anything steered.</summary>
    private static string LastInputDevice()
    {
        SteerDevice device = Joystick.LastSteerDevice;
        // The "or" belongs to the pattern, so this reads as autopilot on and device either Mouse
        // or Touch. Keyboard steering with the autopilot on still reports "keyboard".
        if (AutoPilot.Enabled && device is SteerDevice.Mouse or SteerDevice.Touch) return "autoplay";
        return device.ToString().ToLowerInvariant();
    }

    /// <summary>
    /// Keys come from nameof, so renaming a UserData property also renames its key in the report.
    /// </summary>
    private static Dictionary<string, int> Profile(UserData data) => new()
    {
        [nameof(UserData.Gold)] = data.Gold,
        [nameof(UserData.Diamond)] = data.Diamond,
        [nameof(UserData.LogicLevelId)] = data.LogicLevelId,
        [nameof(UserData.UiLevelId)] = data.UiLevelId,
        [nameof(UserData.BoatSpeedLevel)] = data.BoatSpeedLevel,
        [nameof(UserData.BoatCapacityLevel)] = data.BoatCapacityLevel,
        [nameof(UserData.BoatEvoCount)] = data.BoatEvoCount,
        [nameof(UserData.KinfeNumLevel)] = data.KinfeNumLevel,
        [nameof(UserData.KinfeRadiusLevel)] = data.KinfeRadiusLevel,
        [nameof(UserData.KinfeRotateSpeedLevel)] = data.KinfeRotateSpeedLevel,
        [nameof(UserData.KinfeEvoCount)] = data.KinfeEvoCount,
    };

    /// <summary>Every declared setting with its value in force (typed: true, 60, 0.5, "msaa4").</summary>
    private static Dictionary<string, object> Settings()
    {
        SettingComponent? store = GameSettings.Store;
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (SettingDefinition s in GameSettings.Registry.All) values[s.Key] = s.ValueInForce(store);
        return values;
    }
}
