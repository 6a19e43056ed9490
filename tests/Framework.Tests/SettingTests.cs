/*
 * Checks that settings come back after a restart and that damaged, unreadable or unwritable files
 * cost as little as possible. Most tests write through one SettingComponent or place a file by
 * hand, call Restart, and then look at the values, the load outcome, the log and the files in
 * DataDirectory. Restart waits for pending writes before it resets the registered components, so
 * the new component reads what the old one left on disk. ReadOnlyFolderFactAttribute probes
 * whether a folder can be locked and skips its test where it can't. SettingDiskFaultTests causes a
 * disk fault, lifts it and waits for the writer's own retry.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class SettingTests : FrameworkFixture
{
    /// <summary>
    /// The declaration order of these fields is the order expected in the JSON: Gold, Level, Name.
    /// Level starts at 1, so a profile made with a gold value alone is still stored with "Level":1.
    /// </summary>
    public sealed class Profile
    {
        public int Gold;
        public int Level = 1;
        public string Name = "";
    }

    private string SettingsFile => Path.Combine(DataDirectory, "settings.json");
    private string BackupFile => SettingsFile + ".bak";

    /// <summary>A new component, as after a restart of the program.</summary>
    private SettingComponent Restart()
    {
        // A write still under way could otherwise land after the new component has loaded. The
        // null check covers the first call in a test, when no component may be registered yet.
        FrameworkComponents.Get<SettingComponent>()?.WaitForWrites();
        // Clears the registration of the old component, so a later Get finds the one made below.
        FrameworkComponents.Reset();
        return new SceneObject(World, "Settings").AddComponent<SettingComponent>();
    }

    /// <summary>Restarts while collecting the log lines of <paramref name="level"/>.</summary>
    private SettingComponent Restart(LogLevel level, List<string> lines)
    {
        // Listens during the restart alone, so the list holds what loading reported and nothing
        // that later writes log.
        Action<LogLevel, string> onLog = (l, m) => { if (l == level) lines.Add(m); };
        IDisposable listening = Log.Listen(onLog);
        try { return Restart(); }
        finally { listening.Dispose(); }
    }

    [Fact]
    public void SettingsSurviveARestartWithTheirTypesAndObjectsAsJsonInFieldOrder()
    {
        SettingComponent first = Restart();
        first.SetBool("Setting.Muted", true);
        first.SetInt("Setting.Count", -12);
        first.SetFloat("Setting.Volume", 0.3f);
        first.SetString("Setting.Language", "ChineseSimplified");
        first.SetObject("Setting.Profile", new Profile { Gold = 120, Level = 4, Name = "Ann" });
        first.SetString("Gone", "x");
        Assert.True(first.RemoveSetting("Gone"));
        Assert.True(first.Save());

        SettingComponent second = Restart();
        Assert.True(second.GetBool("Setting.Muted"));
        Assert.Equal(-12, second.GetInt("Setting.Count"));
        // Compared without a tolerance: the float must survive being stored as text bit for bit.
        Assert.Equal(0.3f, second.GetFloat("Setting.Volume"));
        Assert.Equal("ChineseSimplified", second.GetString("Setting.Language"));
        // An object is kept as JSON text under its key, so it can also be read as a plain string.
        Assert.Equal("{\"Gold\":120,\"Level\":4,\"Name\":\"Ann\"}", second.GetString("Setting.Profile"));
        Profile profile = second.GetObject<Profile>("Setting.Profile")!;
        Assert.Equal((120, 4, "Ann"), (profile.Gold, profile.Level, profile.Name));
        Assert.False(second.HasSetting("Gone"));
        Assert.Equal(7, second.GetInt("Missing", 7));
        Assert.Null(second.GetObject<Profile>("Missing"));
        // The names come back sorted, not in the order they were set, and the removed key is
        // absent.
        Assert.Equal(new[] { "Setting.Count", "Setting.Language", "Setting.Muted", "Setting.Profile", "Setting.Volume" }, second.GetAllSettingNames());
    }

    [Fact]
    public void AnObjectSettingReadsBackAtOnceAndGivesWayToAPlainValueUnderItsKey()
    {
        SettingComponent settings = Restart();
        settings.PrepareObject(new Profile { Gold = 1 });   // serializes only: nothing is stored
        Assert.Equal(0, settings.Count);
        settings.SetObject("Setting.Profile", new Profile { Gold = 5 });
        // The 700 letters make this text far longer than its neighbours, and the shorter profile
        // set next must read back without leftovers of it.
        settings.SetObject("Setting.Other", new Profile { Gold = 9, Name = new string('n', 700) }); // past the first buffers
        settings.SetObject("Setting.Profile", new Profile { Gold = 6, Name = "Bo" });
        // Serializes another profile between the store and the read. The value read next must
        // still be Gold 6 and "Bo", not the 2 and "Cy" prepared here.
        settings.PrepareObject(new Profile { Gold = 2, Name = "Cy" });
        Assert.Equal("{\"Gold\":6,\"Level\":1,\"Name\":\"Bo\"}", settings.GetString("Setting.Profile"));
        Assert.Equal(settings.GetString("Setting.Profile"), settings.GetText("Setting.Profile").ToString());
        Assert.Equal(6, settings.GetObject<Profile>("Setting.Profile")!.Gold);
        Assert.Equal(2, settings.Count);
        // The plain value takes the place of the object under the same key, so the count stays at
        // 2 and the text "3" no longer reads back as a profile.
        settings.SetInt("Setting.Other", 3);
        Assert.Equal(3, settings.GetInt("Setting.Other"));
        Assert.Null(settings.GetObject<Profile>("Setting.Other"));
        Assert.Equal(2, settings.Count);
        Assert.True(settings.Save());

        SettingComponent second = Restart();
        Assert.Equal(new[] { "Setting.Other", "Setting.Profile" }, second.GetAllSettingNames());
        Assert.Equal("Bo", second.GetObject<Profile>("Setting.Profile")!.Name);
        // A stored text moves to the object slot on the first change and keeps reading back.
        second.SetObject("Setting.Profile", new Profile { Gold = 7 });
        Assert.True(second.RemoveSetting("Setting.Other"));
        Assert.True(second.Save());
        Assert.Equal(new[] { "Setting.Profile" }, Restart().GetAllSettingNames());
        // Get returns the component that the Restart in the line above registered, so the value
        // has come from the disk.
        Assert.Equal(7, FrameworkComponents.Get<SettingComponent>()!.GetObject<Profile>("Setting.Profile")!.Gold);
    }

    [Fact]
    public void EveryFrameWithAChangeReachesTheDiskOnceAndTheBackupHoldsThePreviousFile()
    {
        SettingComponent settings = Restart();
        settings.SetInt("Setting.Count", 1);
        Host.RunFrame();
        // The frame hands the change over and the file is written apart from it, so the test must
        // wait before it looks at the count or the file.
        settings.WaitForWrites();
        Assert.Equal(1, settings.WriteCount);
        // Numbers are stored as JSON strings, hence the quotes around the 1.
        Assert.Contains("\"Setting.Count\": \"1\"", File.ReadAllText(SettingsFile));

        Host.RunFrames(3); // nothing changed: nothing written
        settings.SetInt("Setting.Count", 1); // the same value is no change either
        Host.RunFrame();
        settings.WaitForWrites();
        Assert.Equal(1, settings.WriteCount);

        settings.SetInt("Setting.Count", 2);
        settings.SetString("Setting.Language", "English");
        Host.RunFrame();
        settings.WaitForWrites();
        Assert.Equal(2, settings.WriteCount); // two changes in one frame: one write
        Assert.Equal(2, Restart().GetInt("Setting.Count"));
        // A write turns the former main file into the backup: after the writes of 1 and 2, the
        // main file holds 2 and the backup 1.
        Assert.Contains("\"Setting.Count\": \"1\"", File.ReadAllText(BackupFile));

        // A change every frame: the writer may skip copies, but the newest always lands.
        SettingComponent busy = Restart();
        for (int i = 0; i < 60; i++)
        {
            busy.SetInt("Setting.Count", 100 + i);
            Host.RunFrame();
        }
        busy.WaitForWrites();
        // How many writes happen depends on the speed of the disk, so the count has bounds instead
        // of one value: at least one, at most one per frame.
        Assert.InRange(busy.WriteCount, 1, 60);
        // The last pass has i = 59 and stores 100 + 59 = 159.
        Assert.Equal(159, Restart().GetInt("Setting.Count"));
        // Finished writes must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(DataDirectory, "*.tmp"));
    }

    /// <summary>What a damaged main file holds, made from <paramref name="good"/> (a file the store wrote).</summary>
    private static byte[] Damage(string kind, byte[] good) => kind switch
    {
        "truncated to one byte" => good[..1],
        "truncated mid-key" => good[..(Encoding.UTF8.GetString(good).IndexOf("Setting.Language", StringComparison.Ordinal) + 4)],
        "truncated mid-value" => good[..(Encoding.UTF8.GetString(good).IndexOf("Profile", StringComparison.Ordinal) + 20)],
        "truncated before the closing brace" => good[..^2],
        "garbage" => Encoding.UTF8.GetBytes("ǂ§ not json at all ¤"),
        "zero-filled after a power cut" => new byte[good.Length],
        "empty" => Array.Empty<byte>(),
        "JSON of the wrong shape" => Encoding.UTF8.GetBytes("[1, 2, 3]"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Each damage, with what the store must keep: the gold of the profile (80 in the main file, 50 in the
    /// backup) and what the load outcome names. Every complete key of the main file wins over the backup.
    /// </summary>
    [Theory]
    [InlineData("truncated to one byte", 50, SettingLoadOutcome.DamagedFromBackup)]
    [InlineData("truncated mid-key", 50, SettingLoadOutcome.DamagedFromBackup)]
    [InlineData("truncated mid-value", 50, SettingLoadOutcome.Salvaged)] // the language, before the profile, is complete
    [InlineData("truncated before the closing brace", 80, SettingLoadOutcome.Salvaged)]
    [InlineData("missing only its last byte", 80, SettingLoadOutcome.Salvaged)]
    [InlineData("garbage", 50, SettingLoadOutcome.DamagedFromBackup)]
    [InlineData("zero-filled after a power cut", 50, SettingLoadOutcome.DamagedFromBackup)]
    [InlineData("empty", 50, SettingLoadOutcome.DamagedFromBackup)]
    [InlineData("JSON of the wrong shape", 50, SettingLoadOutcome.DamagedFromBackup)]
    public void ADamagedFileIsKeptAsideAndCostsOnlyWhatIsDamaged(string kind, int gold, SettingLoadOutcome outcome)
    {
        SettingComponent first = Restart();
        first.SetString("Setting.Language", "English");
        first.SetObject("Setting.Profile", new Profile { Gold = 50 });
        Assert.True(first.Save());
        first.SetObject("Setting.Profile", new Profile { Gold = 80 });
        Assert.True(first.Save()); // the backup now holds Gold 50, the main file Gold 80
        // Read before the restart, to be compared at the end with the copy that was set aside.
        byte[] backup = File.ReadAllBytes(BackupFile);
        // The case that cuts one byte is made here; the other kinds go through Damage, which
        // throws on a kind it does not know.
        byte[] damaged = kind == "missing only its last byte" ? File.ReadAllBytes(SettingsFile)[..^1] : Damage(kind, File.ReadAllBytes(SettingsFile));
        File.WriteAllBytes(SettingsFile, damaged);

        var errors = new List<string>();
        SettingComponent settings = Restart(LogLevel.Error, errors);

        Assert.Equal(outcome, settings.LoadOutcome);
        // Salvage works key by key. A cut inside the profile's value takes the profile from the
        // backup, gold 50, while a cut after it keeps the 80 of the main file.
        Assert.Equal(gold, settings.GetObject<Profile>("Setting.Profile")!.Gold);
        Assert.Equal("English", settings.GetString("Setting.Language"));
        Assert.Contains(errors, e => e.Contains(SettingsFile, StringComparison.Ordinal) && e.Contains("damaged", StringComparison.Ordinal));
        // The copy set aside must hold the damaged bytes unchanged, so that nothing in it is lost
        // to the repair.
        string aside = Assert.Single(Directory.GetFiles(DataDirectory, "settings.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // The damaged file was moved, not copied. Its name stays free until the next write.
        Assert.False(File.Exists(SettingsFile));

        // Two writes turn the backup over; the only older copy was set aside before them.
        for (int i = 1; i <= 2; i++)
        {
            // A new value per pass makes each frame cause a write, and the wait keeps the two from
            // merging into one. The second write turns the first one's file into the backup, which
            // would cost the old backup if it had not been kept under another name.
            settings.SetInt("Setting.Count", i);
            Host.RunFrame();
            settings.WaitForWrites();
        }
        Assert.Equal(2, Restart().GetInt("Setting.Count"));
        // Byte for byte the backup as it stood before the damage, with gold 50.
        Assert.Equal(backup, File.ReadAllBytes(Assert.Single(Directory.GetFiles(DataDirectory, "settings.json.bak.kept-*"))));
    }

    [Theory]
    [InlineData("a byte-order mark")]
    [InlineData("the profile as an object")]
    [InlineData("comments and a trailing comma")]
    public void AnOddButReadableFileLoadsWhole(string kind)
    {
        string text = kind switch
        {
            "a byte-order mark" => "\uFEFF{\"Setting.Language\": \"English\", \"Setting.Profile\": \"{\\\"Gold\\\":80}\"}",
            "the profile as an object" => "{\"Setting.Language\": \"English\", \"Setting.Profile\": {\"Gold\": 80, \"Name\": \"Ann\"}}",
            _ => "{\"Setting.Language\": \"English\", // the player's note\n \"Setting.Profile\": \"{\\\"Gold\\\":80}\",}",
        };
        // The encoding adds no byte-order mark of its own, so the mark in the first case is the
        // one in the text, and the other cases have none.
        File.WriteAllText(SettingsFile, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        SettingComponent settings = Restart();

        // These are variations to be accepted and not damage to be repaired: the outcome is Ok and
        // nothing is set aside.
        Assert.Equal(SettingLoadOutcome.Ok, settings.LoadOutcome);
        Assert.Equal(80, settings.GetObject<Profile>("Setting.Profile")!.Gold);
        Assert.Equal("English", settings.GetString("Setting.Language"));
        Assert.Empty(Directory.GetFiles(DataDirectory, "settings.json.damaged-*"));
        // Gives Save a change to write, so the restart below reads a file made by the store and
        // not the one placed by hand.
        settings.SetInt("Setting.Count", 1);
        Assert.True(settings.Save());
        Assert.Equal(80, Restart().GetObject<Profile>("Setting.Profile")!.Gold); // written back as text
    }

    [Fact]
    public void WithNoMainFileADamagedBackupIsSetAsideBeforeItCanBeWrittenOver()
    {
        // The text stops inside its first value, so there is no complete key to salvage, and
        // without a main file there is no other source.
        File.WriteAllText(BackupFile, "{\"Setting.Language\": \"Eng");
        SettingComponent settings = Restart();
        // With nothing usable in either file, the store starts afresh and the outcome says so.
        Assert.Equal(SettingLoadOutcome.DamagedReset, settings.LoadOutcome);
        for (int i = 1; i <= 2; i++)
        {
            // Two separate writes, because the second is the one that puts a new file in the place
            // of the backup.
            settings.SetInt("Setting.Count", i);
            Host.RunFrame();
            settings.WaitForWrites();
        }
        string aside = Assert.Single(Directory.GetFiles(DataDirectory, "settings.json.bak.damaged-*"));
        Assert.Equal("{\"Setting.Language\": \"Eng", File.ReadAllText(aside));
    }

    [Fact]
    public void EveryDamagedCopyKeepsItsOwnNameAndWithoutABackupTheStoreStartsEmpty()
    {
        File.WriteAllText(SettingsFile, "{\"Setting.Language\": \"Eng");
        SettingComponent first = Restart();
        // The one key has an incomplete value and there is no backup, so nothing at all is loaded.
        Assert.Equal(0, first.Count);
        // Damages the file again under the same name. The second copy must get a name of its own
        // instead of replacing the first.
        File.WriteAllText(SettingsFile, "second damage");
        SettingComponent second = Restart();
        Assert.Equal(0, second.Count);

        string[] asides = Directory.GetFiles(DataDirectory, "settings.json.damaged-*");
        Assert.Equal(2, asides.Length);
        // Both sides are sorted because a folder listing promises no order.
        Assert.Equal(new[] { "second damage", "{\"Setting.Language\": \"Eng" }.Order(), asides.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void AValueThatIsNotTextIsReadAsItsJsonTextAndNamed()
    {
        File.WriteAllText(SettingsFile, """
            {"Setting.Language": "English", "Setting.MusicVolume": 0.5, "Setting.SoundMuted": true,
             "Setting.Nested": {"a": 1}, "Setting.Gone": null, "Setting.UserData": "{\"Gold\":120}"}
            """);
        var warnings = new List<string>();
        SettingComponent settings = Restart(LogLevel.Warning, warnings);

        // The null value yields no setting, so "Setting.Gone" is missing here, although it is
        // named in a warning below.
        Assert.Equal(new[] { "Setting.Language", "Setting.MusicVolume", "Setting.Nested", "Setting.SoundMuted", "Setting.UserData" }, settings.GetAllSettingNames());
        Assert.Equal(0.5f, settings.GetFloat("Setting.MusicVolume"));
        Assert.True(settings.GetBool("Setting.SoundMuted"));
        // The nested object keeps its text as it stood in the file, including the space after the
        // colon.
        Assert.Equal("{\"a\": 1}", settings.GetString("Setting.Nested"));
        Assert.Equal("{\"Gold\":120}", settings.GetString("Setting.UserData"));
        // The four values that are not strings, null among them, give one warning each. The user
        // data is a string that happens to contain JSON, so it is not in this list.
        foreach (string bad in new[] { "Setting.MusicVolume", "Setting.SoundMuted", "Setting.Nested", "Setting.Gone" })
            Assert.Single(warnings, w => w.Contains($"'{bad}'", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(DataDirectory, "settings.json.damaged-*"));
        // A value of another type does not count as damage, so the main file stays where it is.
        Assert.True(File.Exists(SettingsFile));
    }

    /// <summary>
    /// The cases depend on the user who runs the tests, which constant attribute arguments could
    /// not express.
    /// </summary>
    public static TheoryData<string> UnreadableKinds()
    {
        var kinds = new TheoryData<string> { "a folder in its place", "a link that loops (an I/O error)" };
        // The superuser reads any file, so a permission refusal can only be shown to another user.
        if (!IsSuperuser) kinds.Add("no read permission");
        return kinds;
    }

    private static bool IsSuperuser => OperatingSystem.IsLinux() && Environment.UserName == "root";

    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    [SupportedOSPlatform("linux")]
    public void AFileThatCanNotBeReadIsLeftAloneAndTheStoreRunsFromMemory(string kind)
    {
        SettingComponent first = Restart();
        first.SetInt("Setting.Count", 3);
        Assert.True(first.Save());
        // Makes the backup hold 3 and then removes the main file, so a 3 read later can have come
        // from the backup alone.
        File.Copy(SettingsFile, BackupFile, overwrite: true);
        File.Delete(SettingsFile);
        switch (kind)
        {
            case "a folder in its place": Directory.CreateDirectory(SettingsFile); break;
            // The link points at itself, so opening it fails with an I/O error and not with "file
            // not found".
            case "a link that loops (an I/O error)": File.CreateSymbolicLink(SettingsFile, SettingsFile); break;
            default:
                // The 9 differs from the 3 in the backup, so the value read later tells which file
                // it came from.
                File.WriteAllText(SettingsFile, "{\"Setting.Count\": \"9\"}");
                File.SetUnixFileMode(SettingsFile, UnixFileMode.None);
                break;
        }

        var warnings = new List<string>();
        SettingComponent settings = Restart(LogLevel.Warning, warnings);
        try
        {
            Assert.True(settings.IsReadOnly);
            Assert.NotNull(settings.Warning);
            // One warning that names the file, not one per attempt to read it.
            Assert.Single(warnings, w => w.Contains(SettingsFile, StringComparison.Ordinal));
            Assert.Equal(3, settings.GetInt("Setting.Count")); // from the backup, in memory only

            settings.SetInt("Setting.Count", 4);
            Host.RunFrames(3);
            // Save reports failure and the write count stays at zero, although the value in memory
            // did change: the store must not replace a file it could not read.
            Assert.False(settings.Save());
            Assert.Equal(0, settings.WriteCount);
            switch (kind)
            {
                case "a folder in its place": Assert.True(Directory.Exists(SettingsFile)); break;
                // LinkTarget reads the link itself without following it, so it works on a loop.
                case "a link that loops (an I/O error)": Assert.Equal(SettingsFile, new FileInfo(SettingsFile).LinkTarget); break;
                default:
                    // The permission has to come back before the test can read the content.
                    File.SetUnixFileMode(SettingsFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                    Assert.Equal("{\"Setting.Count\": \"9\"}", File.ReadAllText(SettingsFile));
                    break;
            }
            Assert.Empty(Directory.GetFiles(DataDirectory, "settings.json.damaged-*"));
            // The backup must keep its 3 too; the 4 set above exists in memory only.
            Assert.Contains("\"3\"", File.ReadAllText(BackupFile));
        }
        finally
        {
            // A folder needs Directory.Delete. File.Delete handles the other two kinds, and for a
            // link it removes the link and not its target.
            if (kind == "a folder in its place") Directory.Delete(SettingsFile);
            else File.Delete(SettingsFile);
        }
    }

    [ReadOnlyFolderFact]
    [SupportedOSPlatform("linux")]
    public void InAReadOnlyFolderTheFileIsKeptAndTheFailureLoggedOnce()
    {
        SettingComponent first = Restart();
        first.SetInt("Setting.Count", 3);
        Assert.True(first.Save());
        // Taken before the folder is locked, to prove at the end that the failed writes changed
        // nothing.
        byte[] before = File.ReadAllBytes(SettingsFile);

        // The lock comes before the restart, so loading has to work in the locked folder as well
        // as the later writes.
        ReadOnlyFolderFactAttribute.Lock(DataDirectory);
        try
        {
            var errors = new List<string>();
            SettingComponent settings = Restart(LogLevel.Error, errors);
            Assert.Equal(3, settings.GetInt("Setting.Count"));
            // The listener inside Restart ended with it. This one adds to the same list, so errors
            // from loading and from writing are counted together.
            Action<LogLevel, string> onLog = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
            IDisposable listening = Log.Listen(onLog);
            try
            {
                for (int i = 0; i < 5; i++)
                {
                    // Five different values, so there is something new to write in each pass and
                    // the failure has a chance to repeat.
                    settings.SetInt("Setting.Count", 10 + i);
                    Host.RunFrame();
                    settings.WaitForWrites();
                }
                Host.RunFrame();
                Assert.False(settings.Save());
            }
            finally { listening.Dispose(); }

            // Five failed frames and a failed Save still give a single error line, so a lasting
            // fault does not flood the log.
            Assert.Single(errors);
            Assert.Contains(SettingsFile, errors[0], StringComparison.Ordinal);
            Assert.NotNull(settings.Warning);
            Assert.Equal(before, File.ReadAllBytes(SettingsFile));
            // The last pass set 10 + 4 = 14, which memory keeps although the disk does not have
            // it.
            Assert.Equal(14, settings.GetInt("Setting.Count")); // play goes on from memory
        }
        finally { ReadOnlyFolderFactAttribute.Unlock(DataDirectory); }
    }

    [Fact]
    public void ACrashMidWriteLeavesThePreviousSettingsReadable()
    {
        SettingComponent settings = Restart();
        settings.SetInt("Setting.Count", 5);
        settings.Save();
        // What a kill during the next write leaves: a half-written temporary file beside the real one,
        // or (between the two renames) only the backup.
        string temp = SettingsFile + ".4242-7.tmp";
        File.WriteAllText(temp, "{\"Setting.Count\": \"6");

        SettingComponent after = Restart();
        // The half-written 6 in the temporary file is ignored and the last complete value, 5, is
        // read. The leftover is deleted on loading.
        Assert.Equal(5, after.GetInt("Setting.Count"));
        Assert.False(File.Exists(temp));
        after.SetInt("Setting.Count", 6);
        Assert.True(after.Save());
        // Imitates a stop between the two renames: the old file already has the backup's name and
        // the new one has not yet taken its place.
        File.Move(SettingsFile, BackupFile, overwrite: true);
        Assert.Equal(6, Restart().GetInt("Setting.Count"));
        // A missing main file is not a damaged one, so the load from the backup sets nothing
        // aside.
        Assert.Empty(Directory.GetFiles(DataDirectory, "*.damaged-*"));
    }

    [Fact]
    public void AStoredObjectThatDoesNotReadBackGivesNullOrTheDefaultWithAWarning()
    {
        SettingComponent settings = Restart();
        // Wrong in two ways: the gold is text where a number belongs, and the closing brace is
        // missing.
        settings.SetString("Setting.Profile", "{\"Gold\": \"lots\"");
        var warnings = new List<string>();
        Action<LogLevel, string> onLog = (level, m) => { if (level == LogLevel.Warning) warnings.Add(m); };
        IDisposable listening = Log.Listen(onLog);
        try
        {
            Assert.Null(settings.GetObject<Profile>("Setting.Profile"));
            var fallback = new Profile();
            // The very instance passed in must come back, not a copy or a new profile.
            Assert.Same(fallback, settings.GetObject("Setting.Profile", fallback));
        }
        finally { listening.Dispose(); }
        // Two reads, two warnings: a failed read is reported each time, not once per key.
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("Setting.Profile", w));
    }
}

/// <summary>
/// A test that needs a folder the program can not write to: a permission change for an ordinary
/// user, the immutable flag for the superuser (who ignores permissions); skipped where neither works.
/// </summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    /// <summary>
    /// The probe may start a process and changes a folder, so its answer is worked out once and
    /// shared. Null means that locking works; a text is the reason it does not.
    /// </summary>
    private static readonly Lazy<string?> s_whyNot = new(Probe);

    public ReadOnlyFolderFactAttribute()
    {
        // xUnit skips a test whose Skip is set and shows the text as the reason.
        if (s_whyNot.Value is { } why) Skip = why;
    }

    private static bool IsSuperuser => Environment.UserName == "root";

    /// <summary>
    /// Stops entries from being created, renamed or deleted in the folder, while its files can
    /// still be listed and read. Root is not bound by permission bits, so it needs the immutable
    /// flag. A caller must pair this with Unlock, or the folder can't be cleared away afterwards.
    /// </summary>
    [SupportedOSPlatform("linux")]
    public static void Lock(string folder)
    {
        if (IsSuperuser) Run("chattr", "+i", folder);
        else File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Undoes Lock by the same route, so both calls must run as the same user: a flag set by chattr
    /// is not lifted by a mode change.
    /// </summary>
    [SupportedOSPlatform("linux")]
    public static void Unlock(string folder)
    {
        if (IsSuperuser) Run("chattr", "-i", folder);
        else File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Tries the lock for real instead of guessing from the system. A refused write gives null,
    /// meaning the tests can run; a write that succeeds, or a failure to lock at all, gives the
    /// reason to skip.
    /// </summary>
    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "read-only folders are made the Linux way";
        // The process id keeps test runs that are active at the same time out of each other's
        // folder.
        string folder = Path.Combine(Path.GetTempPath(), "ktgf-ro-probe-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            // Outside the inner try, so a failing chattr or mode change goes to the outer catch
            // and becomes a reason to skip. Once the lock holds, the inner finally lifts it before
            // the outer one deletes the folder.
            Lock(folder);
            try
            {
                // Reaching the next line means the write went through and the lock has no effect
                // here.
                File.WriteAllText(Path.Combine(folder, "x"), "x");
                return "this machine lets the test write into a locked folder";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            finally { Unlock(folder); }
        }
        catch (Exception e) { return "no way to make a read-only folder here: " + e.Message; }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static void Run(string tool, string flag, string folder)
    {
        // Redirecting the error stream requires UseShellExecute to be false. The arguments go in
        // through ArgumentList, so a folder name with spaces needs no quoting.
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(flag);
        psi.ArgumentList.Add(folder);
        using Process p = Process.Start(psi)!;
        // Read to the end before waiting: a tool that filled the pipe while nobody read it would
        // never exit.
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Turns a refusal by the tool into an exception carrying its own message, which Probe puts
        // into the skip reason.
        if (p.ExitCode != 0) throw new IOException($"{tool} {flag} failed: {error}");
    }
}

/// <summary>
/// Puts the store on a small disk that can be filled or made read-only, and checks that a failed
/// write leaves the old file whole and is tried again without a new change.
/// </summary>
public sealed class SettingDiskFaultTests : FrameworkFixture
{
    [SmallDiskTheory]
    [InlineData("disk full", SettingSaveFault.DiskFull)]
    [InlineData("read-only", SettingSaveFault.ReadOnly)]
    public void AFailedWriteKeepsTheOldFileAndIsRetriedUntilItLandsWithNoFurtherChange(string kind, SettingSaveFault fault)
    {
        // Set up before the component is added, because the component loads from and writes to the
        // same folder. The using declaration releases it when the test ends, also after a failed
        // assertion.
        using var disk = new SmallDisk(DataDirectory);
        string file = Path.Combine(DataDirectory, SettingComponent.FileName);
        var settings = new SceneObject(World, "Settings").AddComponent<SettingComponent>();
        settings.SetInt("Setting.Count", 3);
        Assert.True(settings.Save());
        byte[] before = File.ReadAllBytes(file);

        if (kind == "disk full") disk.Fill();
        else disk.ReadOnly(true);
        settings.SetInt("Setting.Count", 4); // a sale made during the fault
        // One frame passes the change to the writer, the wait lets the attempt finish, and a
        // further frame runs before the fault is read.
        Host.RunFrame();
        settings.WaitForWrites();
        Host.RunFrame();
        Assert.Equal(fault, settings.SaveFault);
        // The failed attempt must not have touched the file that holds the 3.
        Assert.Equal(before, File.ReadAllBytes(file));

        if (kind == "disk full") disk.Free();
        else disk.ReadOnly(false);
        // Nothing changes from here on: the writer's own retry must bring the sale to the disk.
        var clock = Stopwatch.StartNew();
        // Waits by the clock and not by a number of frames, with a short sleep so the loop does
        // not spin. After 20 seconds it gives up, and the assertion on SaveFault below then fails
        // instead of the test hanging.
        while (settings.SaveFault != SettingSaveFault.None && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Host.RunFrame();
            Thread.Sleep(5);
        }
        settings.WaitForWrites();
        Assert.Equal(SettingSaveFault.None, settings.SaveFault);
        // The 4 was set during the fault and not again since, so its arrival proves that the retry
        // wrote it.
        Assert.Contains("\"Setting.Count\": \"4\"", File.ReadAllText(file));
    }
}
