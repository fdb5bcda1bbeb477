using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pawpath.Engine;

/// <summary>
/// Typed key-value preferences kept in one JSON file. Sets stay in memory until <see cref="Save"/>.
/// </summary>
public sealed class PreferencesStore
{
    private const int FormatVersion = 1;
    private const string TempSuffix = ".tmp";
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII text readable in the file; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Func<DateTime> _clock;
    private bool _dirty;

    // Set when the file is there but could not be read: saving would replace the player's data with
    // whatever this session knows, so the store never writes over it.
    private bool _unreadable;

    /// <summary>Opens the store kept at <paramref name="filePath"/>, loading it if the file exists.</summary>
    public PreferencesStore(string filePath)
        : this(filePath, static () => DateTime.Now)
    {
    }

    internal PreferencesStore(string filePath, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _clock = clock;
        Load();
    }

    private PreferencesStore()
    {
        FilePath = string.Empty;
        _clock = static () => DateTime.Now;
    }

    private enum Kind : byte
    {
        Int,
        Float,
        String,
        Bool,
    }

    /// <summary>Full path of the backing file; empty for an in-memory store.</summary>
    public string FilePath { get; }

    public bool IsInMemory => FilePath.Length == 0;

    /// <summary>True when something changed since the last successful save or load.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _dirty;
            }
        }
    }

    /// <summary>True when the file exists but could not be read, so this store never saves over it.</summary>
    public bool IsUnreadable
    {
        get
        {
            lock (_gate)
            {
                return _unreadable;
            }
        }
    }

    /// <summary>Runs after the temporary file is on disk and before it replaces the real one.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>Flushes the folder after the rename; replaced by tests to watch the order.</summary>
    internal Func<string, bool> FlushFolder { get; set; } = FolderSync.Flush;

    /// <summary>A store that never touches the disk.</summary>
    public static PreferencesStore InMemory() => new();

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var value) ? (int)value.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var value) ? BitConverter.Int32BitsToSingle((int)value.Bits) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var value) ? value.Text! : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        TryGet(key, Kind.Bool, out var value) ? value.Bits != 0 : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, null));

    public void SetFloat(string key, float value) =>
        Set(key, new Value(Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Value(Kind.String, 0, value));
    }

    public void SetBool(string key, bool value) => Set(key, new Value(Kind.Bool, value ? 1 : 0, null));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
                _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0)
                return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// Writes the file if anything changed. IO failures are logged, not thrown: the changes stay
    /// pending and the next call retries. Returns true when the file matches memory afterwards.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (!_dirty)
                return true;
            if (IsInMemory)
            {
                _dirty = false;
                return true;
            }

            // Said once when it was loaded; the changes stay in memory for this session.
            if (_unreadable)
                return false;

            // A name of its own, so two writers never share (or delete) each other's temporary file.
            var tempPath = $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..12]}{TempSuffix}";
            try
            {
                var folder = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    Serialize(stream);
                    stream.Flush(flushToDisk: true);
                }

                BeforeReplace?.Invoke();
                File.Move(tempPath, FilePath, overwrite: true);
                if (!string.IsNullOrEmpty(folder))
                    FlushFolder(folder);
                _dirty = false;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error($"Could not save preferences to '{FilePath}': {ex.Message}");
                TryDelete(tempPath);
                return false;
            }
        }
    }

    private bool TryGet(string key, Kind kind, out Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value)
                return;
            _values[key] = value;
            _dirty = true;
        }
    }

    private void Load()
    {
        DiscardUnfinishedSaves();

        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                // Something that is not a file (a folder, say) holds the name: never replace it.
                if (Directory.Exists(FilePath))
                    MarkUnreadable("it is a folder, not a file");
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MarkUnreadable(ex.Message);
            return;
        }

        var badEntries = new List<string>();
        if (!TryParse(bytes, _values, badEntries))
        {
            _values.Clear();
            SetAside();
        }
        else if (badEntries.Count > 0)
        {
            KeepCopyAside(badEntries);
        }
    }

    private void MarkUnreadable(string reason)
    {
        _unreadable = true;
        Log.Error($"Could not read preferences '{FilePath}' ({reason}); leaving it as it is and saving nothing over it in this session.");
    }

    /// <summary>A temp file means a save died before its rename; the real file is still the truth.</summary>
    private void DiscardUnfinishedSaves()
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            return;
        string[] leftovers;
        try
        {
            // Only one process holds the data folder, so every temp file here is from a save that died.
            leftovers = Directory.GetFiles(folder, Path.GetFileName(FilePath) + ".*")
                .Where(path => path.EndsWith(TempSuffix, StringComparison.Ordinal))
                .ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var leftover in leftovers)
        {
            Log.Warning($"Discarding unfinished preferences save '{leftover}'.");
            TryDelete(leftover);
        }
    }

    private string DamagedPath()
    {
        var stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        for (var counter = 1; File.Exists(target); counter++)
            target = $"{FilePath}.damaged-{stamp}-{counter}";
        return target;
    }

    private void SetAside()
    {
        var target = DamagedPath();
        try
        {
            File.Move(FilePath, target);
            Log.Error($"Preferences file '{FilePath}' is damaged; moved it to '{target}' and starting empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file '{FilePath}' is damaged and could not be moved to '{target}' ({ex.Message}); starting empty.");
        }
    }

    /// <summary>
    /// Some entries did not read: the rest are kept, and a copy of the file keeps the bad ones, since the next
    /// save writes the file without them. The file itself stays until then, so a crash before that loses nothing.
    /// </summary>
    private void KeepCopyAside(List<string> badEntries)
    {
        var names = string.Join(", ", badEntries.Select(name => $"'{name}'"));
        var target = DamagedPath();
        try
        {
            File.Copy(FilePath, target);
            // The next save writes the file without them, so the next start does not copy it again.
            _dirty = true;
            Log.Error($"Preferences file '{FilePath}' has entries that do not read ({names}); kept the other {_values.Count} and a copy of the file in '{target}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file '{FilePath}' has entries that do not read ({names}); kept the other {_values.Count}, but could not copy the file to '{target}' ({ex.Message}).");
        }
    }

    /// <summary>False when the file as a whole is not a store; entries that do not read are named in <paramref name="badEntries"/>.</summary>
    private static bool TryParse(byte[] bytes, Dictionary<string, Value> into, List<string> badEntries)
    {
        // Editors on some systems write a byte-order mark; the JSON reader does not take one.
        ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsMemory(Utf8Bom.Length) : bytes;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("version", out var version)
                || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var versionNumber)
                || versionNumber != FormatVersion
                || !root.TryGetProperty("values", out var values)
                || values.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            foreach (var property in values.EnumerateObject())
            {
                string name;
                try
                {
                    name = property.Name;
                }
                catch (InvalidOperationException)
                {
                    // A key that is not valid text cannot be named or kept.
                    badEntries.Add("(a key that is not valid text)");
                    continue;
                }

                if (TryParseValue(property.Value, out var value))
                    into[name] = value;
                else
                    badEntries.Add(name);
            }

            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryParseValue(JsonElement element, out Value value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("t", out var type)
            || type.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("v", out var raw))
        {
            return false;
        }

        switch (type.GetString())
        {
            case "i" when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out var i):
                value = new Value(Kind.Int, i, null);
                return true;
            case "f" when TryReadFloat(raw, out var f):
                value = new Value(Kind.Float, BitConverter.SingleToInt32Bits(f), null);
                return true;
            case "s" when raw.ValueKind == JsonValueKind.String && TryReadString(raw, out var text):
                value = new Value(Kind.String, 0, text);
                return true;
            case "b" when raw.ValueKind is JsonValueKind.True or JsonValueKind.False:
                value = new Value(Kind.Bool, raw.GetBoolean() ? 1 : 0, null);
                return true;
            default:
                return false;
        }
    }

    private static bool TryReadString(JsonElement raw, out string? text)
    {
        try
        {
            text = raw.GetString();
            return text is not null;
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape is JSON but not text.
            text = null;
            return false;
        }
    }

    private static bool TryReadFloat(JsonElement raw, out float value)
    {
        if (raw.ValueKind == JsonValueKind.Number)
            return raw.TryGetSingle(out value);
        value = raw.ValueKind == JsonValueKind.String ? raw.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        } : 0f;
        return !float.IsFinite(value);
    }

    private void Serialize(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("values");
        foreach (var (key, value) in _values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case Kind.Int:
                    writer.WriteString("t", "i");
                    writer.WriteNumber("v", (int)value.Bits);
                    break;
                case Kind.Float:
                    writer.WriteString("t", "f");
                    WriteFloat(writer, BitConverter.Int32BitsToSingle((int)value.Bits));
                    break;
                case Kind.String:
                    writer.WriteString("t", "s");
                    writer.WriteString("v", value.Text);
                    break;
                case Kind.Bool:
                    writer.WriteString("t", "b");
                    writer.WriteBoolean("v", value.Bits != 0);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        // JSON numbers cannot hold NaN or infinities; shortest round-trip text keeps finite values bit-exact.
        if (float.IsFinite(value))
            writer.WriteNumber("v", value);
        else
            writer.WriteString("v", float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove '{path}': {ex.Message}");
        }
    }

    // Int, bool and float (as its bit pattern) share one field so equality is exact, including NaN and -0.
    private readonly record struct Value(Kind Kind, long Bits, string? Text);
}
