using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Concentric.Engine;

/// <summary>
/// Lays out the store's file (see <see cref="PreferenceFile"/>) in buffers kept from one save to the
/// next: once they have grown to the store's size a save makes no garbage, which matters because the
/// level clock saves every second. One thread at a time.
/// </summary>
internal sealed class PreferenceFileWriter
{
    private const int HEX_LENGTH = 64;

    private static readonly byte[] _headStart = Encoding.UTF8.GetBytes(
        $"{{\"format\":\"{PreferenceFile.FORMAT_NAME}\",\"version\":{PreferenceFile.FORMAT_VERSION},\"checksum\":\"{PreferenceFile.CHECKSUM_PREFIX}");

    private static readonly byte[] _headEnd = "\",\"entries\":"u8.ToArray();

    private readonly byte[] _head = new byte[_headStart.Length + HEX_LENGTH + _headEnd.Length];
    private readonly ArrayBufferWriter<byte> _body = new(1024);
    private Utf8JsonWriter? _json;

    public PreferenceFileWriter()
    {
        _headStart.CopyTo(_head, 0);
        _headEnd.CopyTo(_head, _headStart.Length + HEX_LENGTH);
    }

    /// <summary>The file's opening up to its entries array, with the checksum of the last <see cref="Write"/>.</summary>
    public ReadOnlySpan<byte> Head => _head;

    /// <summary>The entries array of the last <see cref="Write"/>.</summary>
    public ReadOnlySpan<byte> Body => _body.WrittenSpan;

    public static ReadOnlySpan<byte> Tail => "}\n"u8;

    /// <summary>The whole file's length in bytes.</summary>
    public int Length => _head.Length + _body.WrittenCount + Tail.Length;

    /// <summary>Lays out these entries, which it sorts by key in place.</summary>
    public void Write(Span<KeyValuePair<string, PreferenceValue>> entries)
    {
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        _body.ResetWrittenCount();
        if (_json == null)
        {
            _json = new Utf8JsonWriter(_body);
        }
        else
        {
            _json.Reset(_body);
        }

        _json.WriteStartArray();
        foreach (var (key, value) in entries)
        {
            _json.WriteStartObject();
            _json.WriteString("key", key);
            _json.WriteString("type", value.KindName);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    _json.WriteNumber("value", value.IntValue);
                    break;
                case PreferenceKind.Float:
                    _json.WriteNumber("value", value.FloatValue);
                    break;
                default:
                    _json.WriteString("value", value.StringValue);
                    break;
            }

            _json.WriteEndObject();
        }

        _json.WriteEndArray();
        _json.Flush();

        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(_body.WrittenSpan, hash);
        Convert.TryToHexStringLower(hash, _head.AsSpan(_headStart.Length, HEX_LENGTH), out _);
    }

    /// <summary>The whole file as one new array.</summary>
    public byte[] ToArray()
    {
        var file = new byte[Length];
        Head.CopyTo(file);
        Body.CopyTo(file.AsSpan(_head.Length));
        Tail.CopyTo(file.AsSpan(_head.Length + _body.WrittenCount));
        return file;
    }
}
