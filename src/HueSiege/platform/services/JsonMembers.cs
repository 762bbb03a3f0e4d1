using System.Text.Json;

namespace HueSiege.Platform.Services;

/// <summary>
/// Reads the members of a JSON object one at a time, so damage costs only what it touches: a member
/// nested deeper than a document may be, or otherwise unreadable, is left out alone, and text that
/// breaks off or stops being JSON keeps every member that ended before the break.
/// </summary>
public static class JsonMembers
{
    /// <summary>How deep one member may nest; deeper members are left out, the others still read.</summary>
    public const int MAX_DEPTH = 64;

    // Only for stepping over a member: deep enough for any text that fits in memory a few times over.
    private const int SKIP_DEPTH = 1 << 20;

    private static readonly JsonDocumentOptions MemberOptions = new() { MaxDepth = MAX_DEPTH };

    /// <summary>
    /// The readable members of the object in <paramref name="json"/>, in text order, each value
    /// standing on its own (no document to dispose). What was left out, and why, goes to
    /// <paramref name="problems"/>. Null, with the reason in <paramref name="problems"/>, when the
    /// text is not an object at all, or breaks off before its first member ends.
    /// </summary>
    public static List<KeyValuePair<string, JsonElement>>? Read(ReadOnlySpan<byte> json, List<string> problems)
    {
        var members = new List<KeyValuePair<string, JsonElement>>();
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = SKIP_DEPTH });
        string? name = null;
        try
        {
            if (!reader.Read())
            {
                problems.Add("empty");
                return null;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add($"expected an object, found {Describe(reader.TokenType)}");
                return null;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                name = reader.GetString()!;
                reader.Read();
                JsonTokenType first = reader.TokenType;
                int start = (int)reader.TokenStartIndex;
                reader.Skip();
                int end = (int)reader.BytesConsumed;
                if (first is not (JsonTokenType.String or JsonTokenType.StartObject or JsonTokenType.StartArray) && !Delimited(json, end))
                {
                    // A number or literal where the text stops may have lost its end (45 cut to 4): not read.
                    throw new JsonException("the text stops inside it");
                }

                try
                {
                    using JsonDocument member = JsonDocument.Parse(json[start..end].ToArray(), MemberOptions);
                    members.Add(new(name, member.RootElement.Clone()));
                }
                catch (JsonException e)
                {
                    problems.Add($"{name}: {Reason(e)}");
                }

                name = null;
            }

            // The reader itself checks that the object closes and nothing but space follows.
            while (reader.Read())
            {
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            string where = name != null ? $"{name} and after" : "from byte " + reader.BytesConsumed;
            problems.Add($"unreadable {where} ({Reason(e)})");
            if (members.Count == 0)
            {
                return null;
            }
        }

        return members;
    }

    private static bool Delimited(ReadOnlySpan<byte> json, int at)
    {
        while (at < json.Length && json[at] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            at++;
        }

        return at < json.Length && json[at] is (byte)',' or (byte)'}';
    }

    private static string Reason(Exception e)
    {
        // The framework's messages end with a hint about where, already given; keep the first sentence.
        string text = e.Message;
        int stop = text.IndexOf(". ", StringComparison.Ordinal);
        return stop > 0 ? text[..stop] : text.TrimEnd('.');
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
