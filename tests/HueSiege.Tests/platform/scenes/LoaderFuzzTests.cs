/*
 * Feeds damaged JSON to the settings reader and the scene loader, both set up through a headless
 * game host. Mutate produces each damaged text, with Collect listing the places where a value can
 * be swapped, and the tests repeat this for a fixed number of rounds. Within a test a single
 * Random serves all rounds, so each round depends on the draws before it. Host gives each test its
 * own copy of the assets, which the scene test needs because it writes into that folder.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using HueSiege.Core;
using HueSiege.Desktop;
using HueSiege.Levels;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Player;
using HueSiege.Shop;
using HueSiege.Tests.Desktop;
using HueSiege.Tutorial;
using HueSiege.Units;

namespace HueSiege.Tests.Platform.Scenes;

/// <summary>
/// Seeded damage to the real level scene and settings files: truncation, flipped bytes, and one
/// value swapped for a wrong type, a null, a huge or negative number or a deep nest. Each load
/// either reads or fails with the one error form that names the file; nothing else gets out.
/// </summary>
public sealed class LoaderFuzzTests
{
    /// <summary>
    /// A fixed seed makes a failing round repeatable. Adding a draw, a file or a replacement
    /// changes the damage in the rounds that follow.
    /// </summary>
    private const int SEED = 4321;

    /// <summary>
    /// Each entry is JSON text that Mutate parses. -2147483649 is one below the smallest 32-bit
    /// integer, 1e30 is far beyond its range, and the 80 nested arrays go deeper than the 64 levels
    /// System.Text.Json accepts by default.
    /// </summary>
    private static readonly string[] Replacements =
    [
        "null", "\"x\"", "1.5", "1e30", "-5", "-2147483649", "true", "[]", "{}", "[null]", "\"Level/Nowhere\"",
        new string('[', 80) + new string(']', 80),
    ];

    private static readonly (string File, Type Type)[] Settings =
    [
        ("settings/LevelsConfigurationSO.json", typeof(LevelsConfigurationSO)),
        ("settings/PlayerConfigurationSO.json", typeof(PlayerConfigurationSO)),
        ("settings/ShopConfigurationSO.json", typeof(ShopConfigurationSO)),
        ("settings/TowersConfigurationSO.json", typeof(TowersConfigurationSO)),
        ("settings/TutorialConfigurationSO.json", typeof(TutorialConfigurationSO)),
        ("settings/CalculatorSettings.json", typeof(CalculatorConfigSO)),
    ];

    [Fact]
    public void DamagedSettingsReadOrFailNamingTheFile()
    {
        using GameHost host = Host(out _);
        var random = new Random(SEED);
        foreach ((string file, Type type) in Settings)
        {
            string text = File.ReadAllText(Path.Combine(AssetPaths.FindRoot(), file));
            for (int round = 0; round < 60; round++)
            {
                string damaged = Mutate(text, random);
                try
                {
                    // The host is needed here only for its object templates; the result is
                    // ignored, since reading without an error is also a pass.
                    SettingsReader.Read(type, damaged, file, templates: host.Engine.Templates);
                }
                catch (AssetFormatException e)
                {
                    // An exception of another type is not caught and fails the test.
                    Assert.StartsWith(file + ": ", e.Message);
                }
            }
        }
    }

    [Fact]
    public async Task DamagedLevelScenesLoadOrFailNamingTheFile()
    {
        using GameHost host = Host(out string assets);
        string text = File.ReadAllText(Path.Combine(assets, "scenes", "Level 2.json"));
        // The damaged scene gets its own file in the copied assets, overwritten each round, so the
        // source text stays intact.
        string target = Path.Combine(assets, "scenes", "Fuzz.json");
        var random = new Random(SEED);
        for (int round = 0; round < 60; round++)
        {
            File.WriteAllText(target, Mutate(text, random));
            Task<Scene> load = host.Engine.Scenes.LoadSceneAsync("scenes/Fuzz.json");
            host.RunFrame();
            // One frame must be enough to settle the load, whether it succeeds or fails.
            Assert.True(load.IsCompleted);
            if (load.IsFaulted)
            {
                var error = Assert.IsType<AssetFormatException>(load.Exception!.InnerException);
                Assert.StartsWith("scenes/Fuzz.json: ", error.Message);
                continue;
            }

            // Already complete: the await goes straight on.
            Task<Scene> unload = host.Engine.Scenes.UnloadSceneAsync(await load);
            host.RunFrame();
            Assert.True(unload.IsCompletedSuccessfully);
        }
    }

    /// <summary>
    /// Builds a host without a window on a copy of the assets and a new data folder, and hands back
    /// the copy's path so that a test can add files to it.
    /// </summary>
    private static GameHost Host(out string assets)
    {
        assets = RepoPaths.CopyOfAssets();
        string data = TestFolders.NewPath();
        CommandLine options = CommandLine.Parse(new[] { "--headless" }) with { DataDir = data };
        return GameHost.CreateHeadless(options, TextWriter.Null, assetsRoot: assets);
    }

    /// <summary>
    /// Picks one of three kinds of damage with equal odds: cutting the end off, overwriting
    /// characters, or swapping one JSON value. The text must be valid JSON, because the last kind
    /// parses it first.
    /// </summary>
    private static string Mutate(string text, Random random)
    {
        switch (random.Next(3))
        {
            case 0:
                // The upper bound of Next is exclusive, so at least one character is lost, and a
                // draw of 0 leaves an empty text.
                return text[..random.Next(text.Length)];
            case 1:
                const string NOISE = "{}[],:\"0123456789-.eEnultrfas \\x";
                char[] chars = text.ToCharArray();
                // Overwrites 1 to 3 characters. A draw can hit the same place twice or pick the
                // character already there, so the text may come out unchanged.
                for (int flips = 1 + random.Next(3); flips > 0; flips--)
                {
                    chars[random.Next(chars.Length)] = NOISE[random.Next(NOISE.Length)];
                }

                return new string(chars);
            default:
                JsonNode root = JsonNode.Parse(text)!;
                var places = new List<(JsonNode Parent, object Key)>();
                Collect(root, places);
                // An empty object or array has nothing to swap, so an unclosed bracket in front
                // does the damage.
                if (places.Count == 0)
                {
                    return "[" + text;
                }

                (JsonNode parent, object key) = places[random.Next(places.Count)];
                // The depth limit is raised because the default would reject the 80 nested arrays
                // here, before they reach the loader. Parsing anew each time gives a node without
                // a parent, which is what an assignment into the tree requires. The text "null"
                // parses to a C# null, which is written back as JSON null.
                JsonNode? replacement = JsonNode.Parse(Replacements[random.Next(Replacements.Length)], documentOptions: new JsonDocumentOptions { MaxDepth = 200 });
                if (parent is JsonObject map)
                {
                    map[(string)key] = replacement;
                }
                else
                {
                    parent.AsArray()[(int)key] = replacement;
                }

                return root.ToJsonString();
        }
    }

    /// <summary>
    /// Walks the tree depth first and records each value as its parent plus a key: a string in an
    /// object, an int in an array, which Mutate casts back accordingly. Nulls are recorded but not
    /// entered, and the root is left out because it has no parent. For {"a": [1, null]} it lists
    /// "a", 0 and 1.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode Parent, object Key)> places)
    {
        if (node is JsonObject map)
        {
            foreach ((string name, JsonNode? child) in map)
            {
                places.Add((node, name));
                if (child != null)
                {
                    Collect(child, places);
                }
            }
        }
        else if (node is JsonArray list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                places.Add((node, i));
                if (list[i] != null)
                {
                    Collect(list[i]!, places);
                }
            }
        }
    }
}
