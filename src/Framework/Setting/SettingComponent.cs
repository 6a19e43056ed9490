using System.Buffers;
using System.Globalization;
using System.Text.Json;
using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The settings store: string keys to values kept as text, persisted as one JSON object in
/// "settings.json" under <see cref="FrameworkPaths.DataDirectory"/>.
/// <para>Writing: at the end of every frame in which a value changed, the store copies its pairs
/// (on the main thread, into a reused buffer) and a background writer puts the newest copy on disk:
/// a temporary file with its own name in the same folder, flushed to the device, the old file kept
/// as "settings.json.bak", the new one renamed into place, then the folder flushed. Older copies
/// still waiting are skipped. <see cref="Save"/> writes now and waits for the disk. A failed write
/// (a full disk, a read-only folder) is retried with the newest copy after a growing pause
/// (<see cref="FirstRetrySeconds"/> doubling to <see cref="LastRetrySeconds"/>), whether or not
/// anything changes meanwhile; <see cref="SaveFault"/> says why while it fails.</para>
/// <para>Reading: key by key, so one bad value costs that key alone: a value that is not text (a
/// number, an object) is read as its JSON text, a byte-order mark is skipped, and of a damaged
/// (truncated) file every complete key is kept, with the backup's value for a key the damage took.
/// A damaged file is kept aside under its own name. With the main file missing or damaged, the
/// backup (the only older copy) is kept aside too before anything new is written. A file that
/// cannot be read (permission, I/O) is left alone: the store runs from memory, says so in
/// <see cref="Warning"/>, and never writes over it. <see cref="LoadOutcome"/> names what was found.</para>
/// </summary>
public sealed class SettingComponent : FrameworkComponent
{
    public const string FileName = "settings.json";
    public const string BackupSuffix = ".bak";
    public const string DamagedInfix = ".damaged-";
    /// <summary>Infix of a good backup's copy, kept when the main file was missing or damaged.</summary>
    public const string KeptInfix = ".kept-";
    /// <summary>The first pause before a failed write is tried again; it doubles with every failure.</summary>
    public const double FirstRetrySeconds = 0.25;
    /// <summary>The longest pause between two tries of a failing write.</summary>
    public const double LastRetrySeconds = 8;
    private const string TempSuffix = ".tmp";

    private static readonly JsonSerializerOptions s_objectOptions = new() { IncludeFields = true };
    private static readonly JsonWriterOptions s_fileOptions = new() { Indented = true };
    private static readonly SettingWriter s_writer = new();
    private static readonly Comparison<Pair> s_byKey = static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    private readonly Dictionary<string, string> _settings = new(StringComparer.Ordinal);
    // Values set through SetObject: their JSON text is kept in a reused buffer, not a new string
    // per change (a saved object may change many times a minute). A key lives in one of the two dictionaries.
    private readonly Dictionary<string, ObjectText> _objects = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _objectBytes = new(512);
    private Utf8JsonWriter? _objectJson;
    private char[] _objectChars = new char[512];
    private string _path = FilePath;
    private bool _dirty;
    private bool _readOnly;
    private bool _writeErrorLogged;
    private bool _snapshotTaken;
    private double _retryDelay;
    private long _retryAt;

    // Shared with the background writer; guarded by _gate.
    private readonly object _gate = new();
    private List<Pair> _pending = new();
    private char[] _pendingChars = new char[512];
    private string _pendingPath = "";
    private bool _hasPending;
    private bool _writerBusy;
    private bool _lastWriteOk = true;
    private string? _writeError;
    private SettingSaveFault _writeFault;
    private volatile bool _writeErrorWaiting;
    private int _writes;

    // The writer's own, used by one write at a time.
    private List<Pair> _writing = new();
    private char[] _writingChars = new char[512];
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _json;
    private int _tempSerial;

    /// <summary>The file the store reads and writes.</summary>
    public static string FilePath => Path.Combine(FrameworkPaths.DataDirectory, FileName);

    public int Count => _settings.Count + _objects.Count;

    /// <summary>A short line for the player when the settings are not being kept on disk (a file that cannot be read or written), or null; the log has the details.</summary>
    public string? Warning { get; private set; }

    /// <summary>True when the file could not be read: the store runs from memory and never writes over it.</summary>
    public bool IsReadOnly => _readOnly;

    /// <summary>Why progress is not reaching the disk now (seen on the main thread after each write), or <see cref="SettingSaveFault.None"/>.</summary>
    public SettingSaveFault SaveFault { get; private set; }

    /// <summary>What the last load found.</summary>
    public SettingLoadOutcome LoadOutcome { get; private set; }

    /// <summary>The last failed write's message while writes fail, else null.</summary>
    public string? LastWriteError
    {
        get { lock (_gate) return _writeError; }
    }

    /// <summary>Files written so far by this store (finished writes, good or failed).</summary>
    public int WriteCount
    {
        get { lock (_gate) return _writes; }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Load();
    }

    protected override void OnAfterFrame()
    {
        if (_writeErrorWaiting) LogWriteError();
        // While writes fail, a change waits for the next try rather than hitting the disk every frame.
        if (_retryAt != 0)
        {
            if (System.Diagnostics.Stopwatch.GetTimestamp() < _retryAt) return;
            _retryAt = 0;
            Snapshot();
        }
        else if (_dirty) Snapshot();
    }

    protected override void OnDestroyed()
    {
        if (_dirty) Snapshot();
        WaitForWrites();
    }

    /// <summary>
    /// Replaces the store's contents with the file's. A missing file gives the backup's contents, or
    /// an empty store. Returns false when the file was damaged or unreadable (logged, and named in
    /// <see cref="LoadOutcome"/>).
    /// </summary>
    public bool Load()
    {
        WaitForWrites();
        _settings.Clear();
        _objects.Clear();
        _dirty = false;
        _snapshotTaken = false;
        _readOnly = false;
        Warning = null;
        LoadOutcome = SettingLoadOutcome.Ok;
        SaveFault = SettingSaveFault.None;
        _retryAt = 0;
        _retryDelay = 0;
        _path = FilePath;
        string backup = _path + BackupSuffix;
        DeleteStaleTemps();

        switch (TryRead(_path, out byte[]? bytes, out string? error))
        {
            case ReadResult.Missing:
                if (!File.Exists(backup)) return true;
                if (ReadBackup(backup, out _))
                {
                    LoadOutcome = SettingLoadOutcome.FromBackup;
                    Log.Warning($"Settings file '{_path}' is missing; started from the backup '{backup}'.");
                }
                else LoadOutcome = SettingLoadOutcome.DamagedReset;
                KeepBackupAside(backup);
                return true;
            case ReadResult.Unreadable:
                _readOnly = true;
                LoadOutcome = SettingLoadOutcome.Unreadable;
                SaveFault = SettingSaveFault.FileUnreadable;
                Warning = "Settings unreadable: progress is not saved";
                bool fromBackup = ReadBackup(backup, out _);
                Log.Warning($"Settings file '{_path}' can not be read ({error}); it is left as it is and never written. " +
                    (fromBackup ? $"Started from the backup '{backup}'." : "Settings start empty.") + " They live in memory only.");
                return false;
        }

        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        if (TryParse(bytes!, _path, read, out string? damage))
        {
            Use(read);
            return true;
        }
        string aside = KeepAside(_path);
        bool backupRead = ReadBackup(backup, out Dictionary<string, string> fromBackupKeys);
        if (read.Count > 0)
        {
            // Every complete key of the damaged file, and the backup's older value for each key the damage took.
            int filled = 0;
            foreach (KeyValuePair<string, string> pair in fromBackupKeys)
                if (read.TryAdd(pair.Key, pair.Value)) filled++;
            Use(read);
            LoadOutcome = SettingLoadOutcome.Salvaged;
            Log.Error($"Settings file '{_path}' is damaged ({damage}); it was kept as '{aside}'. " +
                $"{read.Count - filled} complete settings were read from it" + (filled > 0 ? $" and {filled} more from the backup '{backup}'." : "."));
        }
        else
        {
            Log.Error($"Settings file '{_path}' is damaged ({damage}); it was kept as '{aside}'.");
            if (backupRead)
            {
                LoadOutcome = SettingLoadOutcome.DamagedFromBackup;
                Log.Warning($"Settings started from the backup '{backup}'.");
            }
            else
            {
                LoadOutcome = SettingLoadOutcome.DamagedReset;
                Log.Warning("No readable backup: the settings start empty.");
            }
        }
        if (File.Exists(backup)) KeepBackupAside(backup);
        return false;
    }

    private void Use(Dictionary<string, string> read)
    {
        foreach (KeyValuePair<string, string> pair in read) _settings[pair.Key] = pair.Value;
    }

    /// <summary>
    /// The main file is missing or damaged, so the backup is the only older copy: a good one is copied aside,
    /// a damaged one moved aside, before a new write can turn over the backup.
    /// </summary>
    private void KeepBackupAside(string backup)
    {
        if (_damagedBackup)
        {
            string moved = KeepAside(backup);
            if (moved != backup) Log.Warning($"The damaged settings backup was kept as '{moved}'.");
            return;
        }
        string copy = FreeName(backup, KeptInfix);
        try
        {
            File.Copy(backup, copy, overwrite: false);
            Log.Info($"The settings backup was copied to '{copy}' before it is written over.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings backup '{backup}' could not be copied aside: {e.Message}");
        }
    }

    private bool _damagedBackup;

    /// <summary>Writes every setting now and waits for the disk; false when the write failed or the store is read-only.</summary>
    public bool Save()
    {
        if (_readOnly) return false;
        // Unchanged since the last good write of this session: the disk already holds it.
        bool lastOk;
        lock (_gate) lastOk = _lastWriteOk;
        if (_dirty || !_snapshotTaken || !lastOk) Snapshot();
        bool ok = WaitForWrites();
        if (_writeErrorWaiting) LogWriteError();
        return ok;
    }

    /// <summary>Waits until the background writer has written the newest copy; the result of its last write.</summary>
    public bool WaitForWrites()
    {
        lock (_gate)
        {
            while (_writerBusy) Monitor.Wait(_gate);
            return _lastWriteOk;
        }
    }

    public bool HasSetting(string settingName) => _settings.ContainsKey(settingName) || _objects.ContainsKey(settingName);

    public bool RemoveSetting(string settingName)
    {
        if (!_settings.Remove(settingName) && !_objects.Remove(settingName)) return false;
        _dirty = true;
        return true;
    }

    public void RemoveAllSettings()
    {
        if (Count == 0) return;
        _settings.Clear();
        _objects.Clear();
        _dirty = true;
    }

    /// <summary>The keys in ordinal order.</summary>
    public string[] GetAllSettingNames()
    {
        var names = new string[Count];
        _settings.Keys.CopyTo(names, 0);
        _objects.Keys.CopyTo(names, _settings.Count);
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    public bool GetBool(string settingName, bool defaultValue = false) =>
        TryGetValue(settingName, out string? v) && bool.TryParse(v, out bool b) ? b : defaultValue;

    public void SetBool(string settingName, bool value) => Set(settingName, value ? "true" : "false");

    public int GetInt(string settingName, int defaultValue = 0) =>
        TryGetValue(settingName, out string? v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : defaultValue;

    public void SetInt(string settingName, int value) => Set(settingName, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string settingName, float defaultValue = 0f) =>
        TryGetValue(settingName, out string? v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : defaultValue;

    public void SetFloat(string settingName, float value) => Set(settingName, value.ToString("R", CultureInfo.InvariantCulture));

    public string GetString(string settingName, string defaultValue = "") =>
        TryGetValue(settingName, out string? v) ? v : defaultValue;

    /// <summary>The stored text without making a string of it (empty when there is none); valid until the setting next changes.</summary>
    public ReadOnlySpan<char> GetText(string settingName) => TryGetText(settingName, out ReadOnlySpan<char> text) ? text : default;

    /// <summary>The stored text, when there is one, in one look-up (a declared setting's read, every frame).</summary>
    internal bool TryGetText(string settingName, out ReadOnlySpan<char> text)
    {
        if (_objects.TryGetValue(settingName, out ObjectText? o)) text = o.Span;
        else if (_settings.TryGetValue(settingName, out string? v)) text = v;
        else
        {
            text = default;
            return false;
        }
        return true;
    }

    private bool TryGetValue(string settingName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        if (_objects.TryGetValue(settingName, out ObjectText? o))
        {
            value = o.Text ??= new string(o.Span);
            return true;
        }
        return _settings.TryGetValue(settingName, out value);
    }

    public void SetString(string settingName, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(settingName, value);
    }

    /// <summary>The object stored under the key, or null when there is none or its text does not read back (logged).</summary>
    public T? GetObject<T>(string settingName) where T : class
    {
        if (!HasSetting(settingName)) return null;
        try
        {
            T? value = JsonSerializer.Deserialize<T>(GetText(settingName), s_objectOptions);
            if (value is null) Log.Warning($"Setting '{settingName}' holds no {typeof(T).Name}.");
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"Setting '{settingName}' can not be read as {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    public T GetObject<T>(string settingName, T defaultObject) where T : class => GetObject<T>(settingName) ?? defaultObject;

    /// <summary>Stores the object as JSON text: public fields and properties in declaration order.</summary>
    public void SetObject<T>(string settingName, T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentException.ThrowIfNullOrEmpty(settingName);
        ReadOnlySpan<char> text = Serialize(value);

        if (_objects.TryGetValue(settingName, out ObjectText? o))
        {
            if (text.SequenceEqual(o.Span)) return;
        }
        else
        {
            // Held as a plain string so far (loaded from the file): equal text changes nothing.
            if (_settings.TryGetValue(settingName, out string? old) && text.SequenceEqual(old)) return;
            _settings.Remove(settingName);
            o = new ObjectText();
            _objects.Add(settingName, o);
        }
        o.Set(text);
        _dirty = true;
    }

    /// <summary>
    /// Serializes <paramref name="value"/> as <see cref="SetObject{T}"/> would and stores nothing: the
    /// serializer builds what it knows of the type at its first use, which is then not the first save in play.
    /// </summary>
    public void PrepareObject<T>(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Serialize(value);
    }

    // The value's text in a buffer of this component's, valid until the next call.
    private ReadOnlySpan<char> Serialize<T>(T value)
    {
        _objectBytes.ResetWrittenCount();
        if (_objectJson is null) _objectJson = new Utf8JsonWriter(_objectBytes);
        else _objectJson.Reset(_objectBytes);
        JsonSerializer.Serialize(_objectJson, value, s_objectOptions);
        _objectJson.Flush();
        ReadOnlySpan<byte> utf8 = _objectBytes.WrittenSpan;
        int length = System.Text.Encoding.UTF8.GetCharCount(utf8);
        if (_objectChars.Length < length) _objectChars = new char[Math.Max(length, _objectChars.Length * 2)];
        System.Text.Encoding.UTF8.GetChars(utf8, _objectChars);
        return _objectChars.AsSpan(0, length);
    }

    private void Set(string settingName, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(settingName);
        _objects.Remove(settingName);
        if (_settings.TryGetValue(settingName, out string? old) && string.Equals(old, value, StringComparison.Ordinal)) return;
        _settings[settingName] = value;
        _dirty = true;
    }

    // ---- writing ----

    /// <summary>Main thread: hands a copy of the pairs to the writer, replacing any copy it has not started yet.</summary>
    private void Snapshot()
    {
        _dirty = false;
        if (_readOnly) return;
        _snapshotTaken = true;
        lock (_gate)
        {
            _pending.Clear();
            foreach (KeyValuePair<string, string> pair in _settings) _pending.Add(new Pair(pair.Key, pair.Value, 0, 0));
            int used = 0;
            foreach (KeyValuePair<string, ObjectText> pair in _objects)
            {
                ReadOnlySpan<char> text = pair.Value.Span;
                if (_pendingChars.Length < used + text.Length) Array.Resize(ref _pendingChars, Math.Max(used + text.Length, _pendingChars.Length * 2));
                text.CopyTo(_pendingChars.AsSpan(used));
                _pending.Add(new Pair(pair.Key, null, used, text.Length));
                used += text.Length;
            }
            _pendingPath = _path;
            _hasPending = true;
            if (_writerBusy) return;
            _writerBusy = true;
        }
        s_writer.Enqueue(this);
    }

    /// <summary>The background writer: writes the newest copy until none is waiting.</summary>
    internal void WritePending()
    {
        while (true)
        {
            string path;
            lock (_gate)
            {
                if (!_hasPending)
                {
                    _writerBusy = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                (_pending, _writing) = (_writing, _pending);
                (_pendingChars, _writingChars) = (_writingChars, _pendingChars);
                path = _pendingPath;
                _hasPending = false;
            }
            string? error = WriteFile(path, out SettingSaveFault fault);
            lock (_gate)
            {
                _writes++;
                _lastWriteOk = error is null;
                if (error is not null)
                {
                    _writeError = error;
                    _writeFault = fault;
                    _writeErrorWaiting = true;
                }
                else if (_writeError is not null)
                {
                    _writeError = null;
                    _writeErrorWaiting = true;
                }
            }
        }
    }

    /// <summary>Writer thread: one complete, durable write of <see cref="_writing"/>; the error text or null.</summary>
    private string? WriteFile(string path, out SettingSaveFault fault)
    {
        fault = SettingSaveFault.None;
        string? temp = null;
        try
        {
            _writing.Sort(s_byKey);
            _buffer.ResetWrittenCount();
            if (_json is null) _json = new Utf8JsonWriter(_buffer, s_fileOptions);
            else _json.Reset(_buffer);
            _json.WriteStartObject();
            foreach (Pair pair in _writing)
                _json.WriteString(pair.Key, pair.Text is null ? _writingChars.AsSpan(pair.Start, pair.Length) : pair.Text.AsSpan());
            _json.WriteEndObject();
            _json.Flush();

            string folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            temp = $"{path}.{Environment.ProcessId}-{++_tempSerial}{TempSuffix}";
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(_buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            // The previous good file becomes the backup; a kill between the two renames leaves the
            // backup, which the next start reads.
            if (File.Exists(path)) File.Move(path, path + BackupSuffix, overwrite: true);
            File.Move(temp, path, overwrite: true);
            temp = null;
            FlushFolder(folder);
            return null;
        }
        catch (Exception e)
        {
            if (temp is not null)
            {
                try { File.Delete(temp); }
                catch (Exception) { /* the write already failed; a stale temporary file is removed at the next start */ }
            }
            fault = Classify(e);
            return $"Settings can not be saved to '{path}': {e.Message}";
        }
    }

    /// <summary>What a failed write's exception means for the player.</summary>
    public static SettingSaveFault Classify(Exception e)
    {
        // Linux reports the error number itself; Windows an HRESULT whose low word is the Win32 code.
        int code = e.HResult, win32 = e.HResult & 0xFFFF;
        const int ENOSPC = 28, EDQUOT = 122, EROFS = 30, ERROR_DISK_FULL = 112, ERROR_HANDLE_DISK_FULL = 39, ERROR_WRITE_PROTECT = 19;
        if (e is UnauthorizedAccessException) return SettingSaveFault.ReadOnly;
        if (e is IOException)
        {
            if (OperatingSystem.IsWindows())
            {
                if (win32 is ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL) return SettingSaveFault.DiskFull;
                if (win32 == ERROR_WRITE_PROTECT) return SettingSaveFault.ReadOnly;
            }
            else
            {
                if (code is ENOSPC or EDQUOT) return SettingSaveFault.DiskFull;
                if (code == EROFS) return SettingSaveFault.ReadOnly;
            }
        }
        return SettingSaveFault.Other;
    }

    /// <summary>
    /// Main thread: a failed write is logged once, until a write succeeds again, and tried again after a pause
    /// that doubles with each failure.
    /// </summary>
    private void LogWriteError()
    {
        string? error;
        SettingSaveFault fault;
        lock (_gate)
        {
            error = _writeError;
            fault = _writeFault;
            _writeErrorWaiting = false;
        }
        if (error is null)
        {
            if (_writeErrorLogged) Log.Info("Settings are being saved again.");
            _writeErrorLogged = false;
            _retryDelay = 0;
            _retryAt = 0;
            SaveFault = SettingSaveFault.None;
            return;
        }
        SaveFault = fault;
        _retryDelay = _retryDelay == 0 ? FirstRetrySeconds : Math.Min(_retryDelay * 2, LastRetrySeconds);
        _retryAt = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(_retryDelay * System.Diagnostics.Stopwatch.Frequency);
        if (_writeErrorLogged) return;
        _writeErrorLogged = true;
        Warning ??= "Settings can not be saved";
        Log.Error(error);
    }

    // ---- reading ----

    private enum ReadResult { Ok, Missing, Unreadable }

    private static ReadResult TryRead(string path, out byte[]? bytes, out string? error)
    {
        bytes = null;
        error = null;
        if (Directory.Exists(path))
        {
            error = "a folder stands in its place";
            return ReadResult.Unreadable;
        }
        try
        {
            bytes = File.ReadAllBytes(path);
            return ReadResult.Ok;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return ReadResult.Unreadable;
        }
    }

    /// <summary>Reads the backup's keys, into the store when it is whole; false when it is missing, unreadable or damaged (a damaged one's complete keys are still given).</summary>
    private bool ReadBackup(string backup, out Dictionary<string, string> keys)
    {
        keys = new Dictionary<string, string>(StringComparer.Ordinal);
        _damagedBackup = false;
        if (TryRead(backup, out byte[]? bytes, out string? error) != ReadResult.Ok)
        {
            if (error is not null) Log.Warning($"Settings backup '{backup}' can not be read: {error}");
            return false;
        }
        if (TryParse(bytes!, backup, keys, out string? damage))
        {
            Use(keys);
            return true;
        }
        _damagedBackup = true;
        Log.Warning($"Settings backup '{backup}' is damaged too ({damage}).");
        return false;
    }

    private static readonly JsonReaderOptions s_readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reads a JSON object key by key into <paramref name="keys"/>: text as it stands, a number, a boolean, an
    /// object or an array as its JSON text (named in the log), null dropped. A leading byte-order mark is skipped.
    /// False, with <paramref name="damage"/>, when the file is not one whole object; the keys complete before the
    /// damage are given all the same.
    /// </summary>
    private static bool TryParse(byte[] bytes, string path, Dictionary<string, string> keys, out string? damage)
    {
        damage = null;
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
            Log.Info($"Settings file '{path}' starts with a byte-order mark; it was skipped.");
        }
        if (json.Trim(" \t\r\n"u8).IsEmpty)
        {
            damage = "empty";
            return false;
        }
        var reader = new Utf8JsonReader(json, s_readOptions);
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                damage = $"it holds {Describe(reader.TokenType)}, not an object";
                return false;
            }
            while (true)
            {
                if (!reader.Read()) throw new JsonException("it ends before the object closes");
                if (reader.TokenType == JsonTokenType.EndObject) break;
                string name = reader.GetString()!;
                if (!reader.Read()) throw new JsonException($"it ends inside the setting '{name}'");
                switch (reader.TokenType)
                {
                    case JsonTokenType.String:
                        keys[name] = reader.GetString()!;
                        break;
                    case JsonTokenType.Null:
                        keys.Remove(name);
                        Log.Warning($"Setting '{name}' in '{path}' holds null, not text; that setting was dropped.");
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        int start = (int)reader.TokenStartIndex;
                        JsonTokenType kind = reader.TokenType;
                        reader.Skip();
                        keys[name] = System.Text.Encoding.UTF8.GetString(json[start..(int)reader.BytesConsumed]);
                        Log.Warning($"Setting '{name}' in '{path}' holds {Describe(kind)}, not text; it was read as its JSON text.");
                        break;
                    default:
                        keys[name] = System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
                        Log.Warning($"Setting '{name}' in '{path}' holds {Describe(reader.TokenType)}, not text; it was read as its text.");
                        break;
                }
            }
            // Anything after the object but blanks is damage too, though every key is in.
            if (reader.Read()) throw new JsonException("more follows the object");
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            damage = e.Message;
            return false;
        }
    }

    /// <summary>A name beside <paramref name="path"/> with the infix and the time, taken by no file yet.</summary>
    private static string FreeName(string path, string infix)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        for (int n = 0; ; n++)
        {
            string name = n == 0 ? $"{path}{infix}{stamp}" : $"{path}{infix}{stamp}-{n}";
            if (!File.Exists(name) && !Directory.Exists(name)) return name;
        }
    }

    /// <summary>Moves a damaged file to a name of its own beside it; never over an earlier damaged copy.</summary>
    private static string KeepAside(string path)
    {
        for (int n = 0; n < 1000; n++)
        {
            string aside = FreeName(path, DamagedInfix);
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Settings file '{path}' can not be moved aside: {e.Message}");
                return path;
            }
        }
        return path;
    }

    /// <summary>Temporary files of writes that never finished (the program was killed); only the lock holder runs.</summary>
    private void DeleteStaleTemps()
    {
        string? folder = Path.GetDirectoryName(_path);
        if (folder is null || !Directory.Exists(folder)) return;
        try
        {
            foreach (string temp in Directory.GetFiles(folder, FileName + ".*" + TempSuffix)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Stale settings files in '{folder}' can not be removed: {e.Message}");
        }
    }

    /// <summary>A copied pair for the writer: the text itself, or a run of the copy's character buffer.</summary>
    private readonly record struct Pair(string Key, string? Text, int Start, int Length);

    /// <summary>The JSON text of one object setting, in a buffer reused from change to change.</summary>
    private sealed class ObjectText
    {
        private char[] _chars = new char[256];
        private int _length;

        /// <summary>The text as a string, made when first asked for after a change.</summary>
        public string? Text;

        public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

        public void Set(ReadOnlySpan<char> text)
        {
            if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
            text.CopyTo(_chars);
            _length = text.Length;
            Text = null;
        }
    }

    // ---- the folder's own flush (Linux) ----

    private static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = NativeFile.open(folder, NativeFile.O_RDONLY);
        if (fd < 0) return;
        NativeFile.fsync(fd);
        NativeFile.close(fd);
    }

    /// <summary>A JSON token's kind as the log says it ("an array", "a number").</summary>
    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };
}
