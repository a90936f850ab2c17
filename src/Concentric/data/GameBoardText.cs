using System.Globalization;
using System.Text;
using System.Text.Json;
using Concentric.Engine;
using Concentric.Game;

namespace Concentric.Data;

/// <summary>
/// The stored text of the board: compact JSON, {"boardHoldersData":[nine {"rings":[four ints]}],
/// "spawnChipData":{"rings":[...]}} with {"rings":[]} when no chip is saved. Reading does not trust
/// the text: kinds, lengths and colour indexes are checked.
/// </summary>
public static class GameBoardText
{
    private const string DIGITS = "0123456789";

    [ThreadStatic] private static StringBuilder? _builder;

    // The last text made: the clock saves an unchanged board every few seconds, and the same text is not made twice.
    [ThreadStatic] private static string? _last;

    public static string Write(GameBoardData board)
    {
        var builder = _builder ??= new StringBuilder(512);
        builder.Clear();
        builder.Append("{\"boardHoldersData\":[");
        for (var i = 0; i < board.boardHoldersData.Length; i++)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            AppendRecord(builder, board.boardHoldersData[i].rings);
        }

        builder.Append("],\"spawnChipData\":");
        AppendRecord(builder, board.spawnChipData?.rings ?? Array.Empty<int>());
        builder.Append('}');
        if (_last == null || !builder.Equals(_last.AsSpan()))
        {
            _last = builder.ToString();
        }

        return _last;
    }

    private static void AppendRecord(StringBuilder builder, int[] rings)
    {
        builder.Append("{\"rings\":[");
        for (var i = 0; i < rings.Length; i++)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            var entry = rings[i];
            // The common cases, without formatting: an empty slot or a one-digit colour. (A conditional of a
            // string and a char would pick Append(object) and box every digit.)
            if (entry == -1)
            {
                builder.Append("-1");
            }
            else if (entry is >= 0 and <= 9)
            {
                builder.Append(DIGITS[entry]);
            }
            else
            {
                builder.Append(CultureInfo.InvariantCulture, $"{entry}");
            }
        }

        builder.Append("]}");
    }

    /// <summary>
    /// Reads a board with <paramref name="slots"/> slots per record and colours 0 to
    /// <paramref name="colorCount"/> − 1. A damaged text gives an empty board; <paramref name="problem"/>
    /// says what was wrong, for the log.
    /// </summary>
    public static BoardTextStatus Read(string text, int slots, int colorCount, out GameBoardData board, out string problem)
    {
        board = new GameBoardData(slots);
        var reader = new Reader(slots, colorCount);
        try
        {
            using var document = OutsideText.ParseJson(text, new JsonDocumentOptions { MaxDepth = 8 });
            if (!reader.TryRead(document.RootElement, board, out problem))
            {
                board = new GameBoardData(slots);
                return BoardTextStatus.Damaged;
            }
        }
        catch (Exception exception) when (OutsideText.IsDamage(exception))
        {
            // The holders read before the failure are not kept: a damaged text gives an empty board.
            board = new GameBoardData(slots);
            problem = "it is not valid JSON (" + exception.Message + ")";
            return BoardTextStatus.Damaged;
        }

        return reader.Dropped > 0 ? BoardTextStatus.Repaired : BoardTextStatus.Read;
    }

    private sealed class Reader(int slots, int colorCount)
    {
        public int Dropped { get; private set; }

        public bool TryRead(JsonElement root, GameBoardData board, out string problem)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return false;
            }

            if (!root.TryGetProperty("boardHoldersData", out var holders) || holders.ValueKind != JsonValueKind.Array)
            {
                problem = "it has no \"boardHoldersData\" array";
                return false;
            }

            var count = holders.GetArrayLength();
            if (count < GameBoardData.HOLDERS)
            {
                problem = $"\"boardHoldersData\" holds {count} holders instead of {GameBoardData.HOLDERS}";
                return false;
            }

            Dropped += count - GameBoardData.HOLDERS;
            var index = 0;
            foreach (var holder in holders.EnumerateArray())
            {
                if (index == GameBoardData.HOLDERS)
                {
                    break;
                }

                if (!TryReadRecord(holder, board.boardHoldersData[index].rings, allowEmpty: false, out problem))
                {
                    problem = $"holder {index}: {problem}";
                    return false;
                }

                index++;
            }

            if (root.TryGetProperty("spawnChipData", out var chip) && chip.ValueKind != JsonValueKind.Null)
            {
                var chipData = new RingsProgressData(slots);
                if (!TryReadRecord(chip, chipData.rings, allowEmpty: true, out problem))
                {
                    problem = "spawn chip: " + problem;
                    return false;
                }

                board.spawnChipData = chipData.IsEmpty ? null : chipData;
            }

            problem = "";
            return true;
        }

        private bool TryReadRecord(JsonElement record, int[] into, bool allowEmpty, out string problem)
        {
            if (record.ValueKind != JsonValueKind.Object || !record.TryGetProperty("rings", out var rings) || rings.ValueKind != JsonValueKind.Array)
            {
                problem = "not an object with a \"rings\" array";
                return false;
            }

            var length = rings.GetArrayLength();
            if (length == 0 && allowEmpty)
            {
                problem = "";
                return true;
            }

            if (length < slots)
            {
                problem = $"\"rings\" holds {length} slots instead of {slots}";
                return false;
            }

            Dropped += length - slots;
            var slot = 0;
            foreach (var entry in rings.EnumerateArray())
            {
                if (slot == slots)
                {
                    break;
                }

                if (entry.ValueKind != JsonValueKind.Number)
                {
                    problem = $"slot {slot} is not a number";
                    return false;
                }

                if (entry.TryGetInt32(out var color) && (color == RingsProgressData.EMPTY || (color >= 0 && color < colorCount)))
                {
                    into[slot] = color;
                }
                else
                {
                    into[slot] = RingsProgressData.EMPTY;
                    Dropped++;
                }

                slot++;
            }

            problem = "";
            return true;
        }
    }
}
