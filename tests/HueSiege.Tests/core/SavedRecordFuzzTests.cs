/*
 * Damages copies of three saved records, reads them through DataManager over an in-memory
 * preferences store, and compares the outcome with the undamaged text. Store builds a fresh
 * DataManager holding one record, Load or TryLoad reads it by runtime type, and Members turns the
 * serialized result into name and text pairs for comparison. The damage tests end in AssertStable,
 * which saves what was read into a second store and reads it again. Rounds share only constant
 * tables, and random choices start from a fixed seed, so a failing round comes up again on the
 * next run.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using HueSiege.Core;
using HueSiege.Levels;
using HueSiege.Platform.Services;
using HueSiege.Player;
using HueSiege.Tutorial;

namespace HueSiege.Tests.Core;

/// <summary>
/// Seeded damage to real saved records: truncation, flipped bytes, and one value swapped for a wrong
/// type, a null, a huge or negative number or a deep nest. Nothing may throw, every value the damage
/// did not touch comes back as it was, and a repaired record reads back without further repair.
/// </summary>
public sealed class SavedRecordFuzzTests
{
    private const int SEED = 1234;

    /// <summary>
    /// The texts must be exactly what Serialize writes, in member order and without spaces, because
    /// one test compares them as whole strings. They must also stay plain ASCII: the truncation
    /// test cuts by character while MembersWithEnds measures in bytes, and the two agree only when
    /// a character is one byte.
    /// </summary>
    private static readonly (string Key, Type Type, string Text)[] Records =
    [
        ("levels", typeof(LevelsSequenceData), """{"CurrentLevelIndex":3,"LevelNumber":37,"LevelLoop":7,"LevelCount":52,"CompletedLevelMaps":[1,2,4]}"""),
        ("player", typeof(PlayerConfig), """{"Currencies":{"Soft":1234,"Hard":5},"Abilities":{"Speed":2,"Accuracy":4,"Charge":1}}"""),
        ("tutorial", typeof(TutorialSequenceData), """{"CompletedTutorials":[0,3],"Index":-1,"CurrentStepIndex":2}"""),
    ];

    /// <summary>
    /// Some numbers fit no int: 1e30 is far too large and -2147483649 is one below int.MinValue.
    /// The last entry nests 80 arrays, deeper than the 64 levels System.Text.Json reads by default.
    /// </summary>
    private static readonly string[] Replacements =
    [
        "null", "\"x\"", "1.5", "1e30", "-5", "-2147483649", "true", "[]", "{}", "[null]", "{\"Sfot\":1}",
        new string('[', 80) + new string(']', 80),
    ];

    [Fact]
    public void ValidRecordsReadBackByteForByte()
    {
        foreach ((string key, Type type, string text) in Records)
        {
            (DataManager data, MemoryPreferences prefs, StringWriter errors) = Store(key, text);
            object loaded = Load(data, key, type);
            Assert.Equal(text, data.Serialize(loaded));
            Assert.Equal(text, prefs.GetString(key));
            Assert.Equal(string.Empty, errors.ToString());
        }
    }

    [Fact]
    public void ATruncatedRecordKeepsEveryMemberThatEndedBeforeTheCut()
    {
        foreach ((string key, Type type, string text) in Records)
        {
            // Runs from the empty text (cut 0) to the text without its closing brace; the
            // undamaged record has its own test.
            for (int cut = 0; cut < text.Length; cut++)
            {
                string damaged = text[..cut];
                (DataManager data, _, _) = Store(key, damaged);
                object? loaded = TryLoad(data, key, type);
                // A record that reads as nothing gives an empty dictionary, so null passes only
                // while no member had ended before the cut.
                Dictionary<string, string> read = loaded == null ? new() : Members(data.Serialize(loaded));
                Dictionary<string, string> fresh = Members(data.Serialize(Activator.CreateInstance(type)));
                foreach ((string name, string value, bool whole) in MembersWithEnds(text, cut))
                {
                    if (whole)
                    {
                        Assert.True(read.TryGetValue(name, out string? got) && got == value, $"{key} cut at {cut}: {name} lost ({damaged})");
                    }
                    else if (loaded != null)
                    {
                        // Cut short, it is not guessed at (52 cut to 5): the member reads as a new record's.
                        Assert.True(read[name] == fresh[name], $"{key} cut at {cut}: {name} read as {read[name]} ({damaged})");
                    }
                }

                AssertStable(data, key, type, loaded);
            }
        }
    }

    [Fact]
    public void OneBadValueCostsOnlyItself()
    {
        // A new Random per test keeps its sequence independent of which other tests ran first.
        var random = new Random(SEED);
        for (int round = 0; round < 300; round++)
        {
            (string key, Type type, string text) = Records[random.Next(Records.Length)];
            // Parsed anew in each round, since the steps below change the tree in place.
            JsonObject record = JsonNode.Parse(text)!.AsObject();
            string member = record.ElementAt(random.Next(record.Count)).Key;
            string replacement = Replacements[random.Next(Replacements.Length)];
            string? entry = null;
            JsonNode? container = record[member];
            // Half the time the damage goes to one entry inside a filled object or array,
            // otherwise to the member as a whole. Numbers and empty containers have no entry to
            // pick and go to the last branch.
            if (container is JsonObject map && map.Count > 0 && random.Next(2) == 0)
            {
                entry = map.ElementAt(random.Next(map.Count)).Key;
                map[entry] = Node(replacement);
            }
            else if (container is JsonArray list && list.Count > 0 && random.Next(2) == 0)
            {
                int at = random.Next(list.Count);
                // The index becomes text so that one string can name either an object's key or an
                // array's position; AssertOtherEntriesKept turns its own index into text the same
                // way.
                entry = at.ToString(System.Globalization.CultureInfo.InvariantCulture);
                list[at] = Node(replacement);
            }
            else
            {
                record[member] = Node(replacement);
            }

            string damaged = record.ToJsonString();
            (DataManager data, _, _) = Store(key, damaged);
            // Load rather than TryLoad: one wrong value must not make the record unreadable, so a
            // null result fails here.
            object loaded = Load(data, key, type);
            Dictionary<string, string> before = Members(text);
            Dictionary<string, string> after = Members(data.Serialize(loaded));
            string what = $"round {round}: {damaged}";
            foreach ((string name, string value) in before)
            {
                // Untouched members must match exactly. The damaged one is looked into only when a
                // single entry was hit; if the whole member was replaced, nothing is asked of its
                // value.
                if (name != member)
                {
                    Assert.True(after[name] == value, $"{what}: {name} changed to {after[name]}");
                }
                else if (entry != null && !replacement.StartsWith("[[", StringComparison.Ordinal))
                {
                    // (Nesting past the reader's depth costs the whole member it sits in, and only that.)
                    AssertOtherEntriesKept(JsonNode.Parse(value)!, JsonNode.Parse(after[name])!, entry, what);
                }
            }

            AssertStable(data, key, type, loaded);
        }
    }

    [Fact]
    public void FlippedBytesNeverThrowAndWhatIsReadIsStable()
    {
        var random = new Random(SEED);
        const string NOISE = "{}[],:\"0123456789-.eEnultrfas \\x\u00e9";
        for (int round = 0; round < 300; round++)
        {
            (string key, Type type, string text) = Records[random.Next(Records.Length)];
            char[] chars = text.ToCharArray();
            // One to three flips; two may land on the same place, and a flip may write the
            // character already there.
            for (int flips = 1 + random.Next(3); flips > 0; flips--)
            {
                chars[random.Next(chars.Length)] = NOISE[random.Next(NOISE.Length)];
            }

            (DataManager data, _, _) = Store(key, new string(chars));
            // A flip can ruin the outer braces, so reading nothing is accepted here; whatever is
            // read must still be stable.
            object? loaded = TryLoad(data, key, type);
            AssertStable(data, key, type, loaded);
        }
    }

    /// <summary>
    /// The depth is raised to 200 because the default of 64 would refuse the 80-deep replacement
    /// before it reached the record. The text "null" parses to a C# null, which is how JsonNode
    /// holds a JSON null.
    /// </summary>
    private static JsonNode? Node(string json) => JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 200 });

    private static void AssertOtherEntriesKept(JsonNode before, JsonNode after, string entry, string what)
    {
        if (before is JsonObject map)
        {
            // AsObject throws if the member came back as something other than an object, which
            // fails the test as well.
            JsonObject got = after.AsObject();
            foreach ((string name, JsonNode? value) in map)
            {
                if (name != entry)
                {
                    // A missing entry gives null on the left and so differs from the expected
                    // text.
                    Assert.True(got[name]?.ToJsonString() == value!.ToJsonString(), $"{what}: entry {name} lost");
                }
            }

            return;
        }

        // A list keeps the other items, in order, whatever became of the damaged one.
        JsonArray items = before.AsArray();
        var kept = after.AsArray().Select(n => n!.ToJsonString()).ToList();
        int next = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (i.ToString(System.Globalization.CultureInfo.InvariantCulture) == entry)
            {
                continue;
            }

            // Searching from just past the last match checks order as well as presence, and lets
            // the damaged item be dropped or replaced. With [1,2,4] and item 1 damaged, 1 is found
            // at 0, then 4 is sought from 1 and found in both [1,4] and [1,0,4].
            int found = kept.IndexOf(items[i]!.ToJsonString(), next);
            Assert.True(found >= 0, $"{what}: item {i} lost");
            next = found + 1;
        }
    }

    // What a repair saved reads back as the same record, with nothing more to say.
    private static void AssertStable(DataManager data, string key, Type type, object? loaded)
    {
        if (loaded == null)
        {
            return;
        }

        string saved = data.Serialize(loaded);
        (DataManager again, _, StringWriter errors) = Store(key, saved);
        object reread = Load(again, key, type);
        Assert.Equal(saved, again.Serialize(reread));
        // Equal text alone would not show that the second read had nothing to repair; the empty
        // error writer does.
        Assert.Equal(string.Empty, errors.ToString());
    }

    private static (DataManager Data, MemoryPreferences Prefs, StringWriter Errors) Store(string key, string text)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(key, text);
        var errors = new StringWriter();
        // Only the log's second writer is kept, so callers see errors while other output is
        // dropped.
        return (DataManagerFixture.Over(prefs, new Log(TextWriter.Null, errors)), prefs, errors);
    }

    private static object Load(DataManager data, string key, Type type) =>
        TryLoad(data, key, type) ?? throw new Xunit.Sdk.XunitException($"{key}: nothing read");

    /// <summary>
    /// DataManager.TryLoad takes its type from the out variable, so the runtime type is matched by
    /// hand. Any type not named here is read as TutorialSequenceData; a new kind of record needs
    /// its own branch.
    /// </summary>
    private static object? TryLoad(DataManager data, string key, Type type)
    {
        if (type == typeof(LevelsSequenceData))
        {
            return data.TryLoad(key, out LevelsSequenceData? levels) ? levels : null;
        }

        if (type == typeof(PlayerConfig))
        {
            return data.TryLoad(key, out PlayerConfig? player) ? player : null;
        }

        return data.TryLoad(key, out TutorialSequenceData? tutorial) ? tutorial : null;
    }

    private static Dictionary<string, string> Members(string json)
    {
        var members = new Dictionary<string, string>();
        foreach ((string name, JsonNode? value) in JsonNode.Parse(json)!.AsObject())
        {
            // A JSON null arrives as a C# null and is written out as text, so it can be told from
            // a missing member.
            members[name] = value?.ToJsonString() ?? "null";
        }

        return members;
    }

    // Each top-level member of the whole text, and whether a text cut at `cut` still holds all of it
    // with its end certain (a string or container closed, a number or literal followed by , or }).
    private static IEnumerable<(string Name, string Value, bool Whole)> MembersWithEnds(string text, int cut)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes);
        reader.Read();
        // Results are gathered in a list because Utf8JsonReader is a ref struct and cannot be kept
        // across a yield.
        var result = new List<(string, string, bool)>();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            bool closes = reader.TokenType is JsonTokenType.String or JsonTokenType.StartObject or JsonTokenType.StartArray;
            int start = (int)reader.TokenStartIndex;
            // Skip moves from an opening bracket to its matching close and does nothing on a plain
            // value, so BytesConsumed is then the end of the value in both cases.
            reader.Skip();
            int end = (int)reader.BytesConsumed;
            string value = JsonNode.Parse(bytes.AsSpan(start, end - start))!.ToJsonString();
            // In the levels record the 3 of CurrentLevelIndex ends at 22. A cut at 22 keeps the
            // digit but not the comma, so more digits might have followed and it is not whole; a
            // cut at 23 keeps the comma and it is. A closing bracket or quote needs nothing after
            // it.
            result.Add((name, value, closes ? end <= cut : end < cut));
        }

        return result;
    }
}
