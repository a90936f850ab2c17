using System.Globalization;
using System.Text.Json;
using Concentric.Engine;

namespace Concentric.Services;

/// <summary>
/// The desktop's stand-in for the phone's local-notification facility. Pending notifications are kept in
/// a file in the data folder, so they outlive a restart; one that falls due while the game runs is handed
/// to the desktop's notifications. One that fell due while the game was closed is dropped at start: the
/// player is back already.
/// </summary>
public sealed class LocalNotificationPlugin
{
    public const string FILE_NAME = "notifications.json";
    public const string FORMAT = "concentric-notifications";
    public const int VERSION = 1;
    public const int MAX_FILE_BYTES = 256 * 1024;
    public const int MAX_PENDING = 256;
    public const int MAX_TEXT_LENGTH = 4096;
    public const string DEFAULT_SMALL_ICON = "default";

    private readonly string _dataFolder;
    private readonly ISystemNotifier _notifier;
    private readonly Func<DateTime> _utcNow;
    private readonly List<LocalNotificationPending> _pending = new();

    public LocalNotificationPlugin(string dataFolder, ISystemNotifier notifier, Func<DateTime> utcNow)
    {
        _dataFolder = dataFolder;
        _notifier = notifier;
        _utcNow = utcNow;
        Load();
    }

    public string FilePath => Path.Combine(_dataFolder, FILE_NAME);

    public IReadOnlyList<LocalNotificationPending> Pending => _pending;

    public void SendNotification(int id, TimeSpan delay, string title, string message, Color smallIconColor, string smallIcon)
    {
        _pending.RemoveAll(pending => pending.Id == id);
        var now = _utcNow();
        var due = delay <= TimeSpan.Zero ? now : delay >= DateTime.MaxValue - now ? DateTime.MaxValue : now + delay;
        _pending.Add(new LocalNotificationPending(id, due, Clip(title), Clip(message), smallIconColor, smallIcon));
        Save();
    }

    public void Cancel(int id)
    {
        if (_pending.RemoveAll(pending => pending.Id == id) > 0)
        {
            Save();
        }
    }

    public void CancelAll()
    {
        if (_pending.Count > 0)
        {
            _pending.Clear();
            Save();
        }
    }

    /// <summary>Shows and forgets every notification whose time has come, in the order they fall due.</summary>
    public void Update()
    {
        _notifier.Update();
        var now = _utcNow();
        if (AnyDue(now))
        {
            ShowDue(now);
        }
    }

    // Apart from Update, whose every frame would otherwise pay for the closure over the time.
    private void ShowDue(DateTime now)
    {
        var due = _pending.Where(pending => pending.DueUtc <= now).OrderBy(pending => pending.DueUtc).ToList();
        foreach (var pending in due)
        {
            _pending.Remove(pending);
            _notifier.Show(pending.Title, pending.Message);
        }

        Save();
    }

    private bool AnyDue(DateTime now)
    {
        foreach (var pending in _pending)
        {
            if (pending.DueUtc <= now)
            {
                return true;
            }
        }

        return false;
    }

    private static string Clip(string text) => text.Length <= MAX_TEXT_LENGTH ? text : text[..MAX_TEXT_LENGTH];

    private void Load()
    {
        var path = FilePath;
        if (!DataFile.TryRead(_dataFolder, path, MAX_FILE_BYTES, out var bytes, out var problem) && problem == null)
        {
            return;
        }

        problem ??= Parse(bytes, _pending);
        if (problem == null)
        {
            var now = _utcNow();
            var overdue = _pending.RemoveAll(pending => pending.DueUtc <= now);
            if (overdue > 0)
            {
                Log.Info($"{overdue} local notification(s) fell due while the game was closed and are dropped");
                Save();
            }

            return;
        }

        _pending.Clear();
        var copy = DamagedText.MoveAside(_dataFolder, path);
        Log.Warning($"The pending notifications in '{path}' cannot be read ({problem}); none are pending now.{(copy == null ? "" : $" The file was moved to '{copy}'.")}");
    }

    /// <summary>Reads a file of pending notifications into <paramref name="pending"/>; returns what is wrong with it, or none.</summary>
    public static string? Parse(byte[] bytes, List<LocalNotificationPending> pending)
    {
        try
        {
            using var document = OutsideText.ParseJson(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FORMAT
                || !root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var number) || number != VERSION
                || !root.TryGetProperty("pending", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                return "it is not a notification list of this version";
            }

            if (list.GetArrayLength() > MAX_PENDING)
            {
                return $"it holds more than {MAX_PENDING} notifications";
            }

            foreach (var entry in list.EnumerateArray())
            {
                var read = ParseEntry(entry);
                if (read == null)
                {
                    return "an entry is damaged";
                }

                pending.RemoveAll(other => other.Id == read.Id);
                pending.Add(read);
            }

            return null;
        }
        catch (Exception exception) when (OutsideText.IsDamage(exception))
        {
            return exception.Message;
        }
    }

    private static LocalNotificationPending? ParseEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !Number(entry, "id", out var id)
            || !Text(entry, "due", out var dueText)
            || !DateTime.TryParseExact(dueText, "O", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var due)
            || !Text(entry, "title", out var title)
            || !Text(entry, "message", out var message)
            || !Text(entry, "smallIcon", out var icon)
            || !entry.TryGetProperty("color", out var color) || color.ValueKind != JsonValueKind.Array || color.GetArrayLength() != 4)
        {
            return null;
        }

        var parts = new float[4];
        var index = 0;
        foreach (var part in color.EnumerateArray())
        {
            if (part.ValueKind != JsonValueKind.Number || !part.TryGetSingle(out var value) || !float.IsFinite(value) || value is < 0f or > 1f)
            {
                return null;
            }

            parts[index++] = value;
        }

        return new LocalNotificationPending(id, due, title, message, new Color(parts[0], parts[1], parts[2], parts[3]), icon);
    }

    private static bool Number(JsonElement entry, string name, out int value)
    {
        value = 0;
        return entry.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    private static bool Text(JsonElement entry, string name, out string value)
    {
        value = "";
        if (!entry.TryGetProperty(name, out var element) || element.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        value = element.GetString()!;
        return value.Length <= MAX_TEXT_LENGTH;
    }

    /// <summary>Written beside the old file and renamed over it, so a crash leaves the old list or the new, never half of one.</summary>
    private void Save()
    {
        var path = FilePath;
        try
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                Write(writer, _pending);
            }

            DataFile.WriteAtomically(_dataFolder, path, buffer.WrittenSpan, durable: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The pending notifications could not be saved to '{path}': {exception.Message}; they are kept until the game closes");
        }
    }

    /// <summary>The file's bytes for a list of pending notifications.</summary>
    public static byte[] Serialize(IEnumerable<LocalNotificationPending> pending)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            Write(writer, pending);
        }

        return stream.ToArray();
    }

    private static void Write(Utf8JsonWriter writer, IEnumerable<LocalNotificationPending> list)
    {
        writer.WriteStartObject();
        writer.WriteString("format", FORMAT);
        writer.WriteNumber("version", VERSION);
        writer.WriteStartArray("pending");
        foreach (var pending in list)
        {
            writer.WriteStartObject();
            writer.WriteNumber("id", pending.Id);
            writer.WriteString("due", pending.DueUtc.ToString("O", CultureInfo.InvariantCulture));
            writer.WriteString("title", pending.Title);
            writer.WriteString("message", pending.Message);
            writer.WriteStartArray("color");
            foreach (var part in new[] { pending.SmallIconColor.R, pending.SmallIconColor.G, pending.SmallIconColor.B, pending.SmallIconColor.A })
            {
                writer.WriteNumberValue(part);
            }

            writer.WriteEndArray();
            writer.WriteString("smallIcon", pending.SmallIcon);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
