/*
 * Exercises scene loading from JSON files through the engine's scene service, from the written
 * file to the objects, components and references that come out. The constructor points the scene
 * factory at a temp folder and registers a "Tower" template; xunit creates a new instance for each
 * test case, so no scene carries over. Loading and unloading finish only when a frame runs.
 * LoadNow therefore writes a file, starts the load, runs one frame and returns the scene, while
 * tests about timing or failures take those steps themselves. The component types come from
 * SceneFixtures and expose what they were given.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using static HueSiege.Tests.Platform.Scenes.SceneFixtures;

namespace HueSiege.Tests.Platform.Scenes;

public sealed class JsonSceneLoaderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("hue-siege-scenes-").FullName;
    /// <summary>
    /// Errors are logged to a null writer, so the failures provoked here print nothing.
    /// </summary>
    private readonly Engine _engine = new(new ManualTimeSource(), log: new Log(error: TextWriter.Null));
    private readonly ObjectTemplate _tower;

    public JsonSceneLoaderTests()
    {
        // Scene paths are resolved against _root. The last argument maps layer names to numbers:
        // "Red" is 8, and -1 says the name is unknown, which the loader reports as an error.
        _engine.Scenes.Factory = new JsonSceneLoader(_root, Types(), name => name == "Red" ? 8 : -1);
        // The template builds its parts in code, a Tower component and a Barrel child, and scene
        // entries with "template": "Tower" receive both. It has to be registered before a load,
        // because template names are looked up while loading.
        _tower = _engine.Templates.Register(new ObjectTemplate("Tower", root =>
        {
            root.AddComponent<Tower>();
            root.AddChild(new SceneObject("Barrel"));
        }));
    }

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void LoadIsAwaitedAndResumesInTheFrameLoopWithRootsInFileOrder()
    {
        // The names are deliberately out of alphabetical order, so sorted roots would not pass.
        Write("Level 1", """{ "objects": [ { "name": "B" }, { "name": "A" }, { "name": "C" } ] }""");
        SynchronizationContext? previous = SynchronizationContext.Current;
        // Installed before Open starts so that its await captures this context and resumes inside
        // RunFrame.
        _engine.InstallSyncContext();
        try
        {
            string[]? names = null;
            int resumedOnFrame = 0;
            async Task Open()
            {
                Scene scene = await _engine.Scenes.LoadSceneAsync("scenes/Level 1.json");
                names = scene.RootObjects.Select(o => o.Name).ToArray();
                resumedOnFrame = _engine.Clock.FrameCount;
            }

            Task open = Open();
            Assert.False(open.IsCompleted);
            // The engine already holds one scene before any file is loaded, so one means nothing
            // has been added yet, and the count after the load is two.
            Assert.Single(_engine.Scenes.LoadedScenes);

            _engine.RunFrame();

            // One frame has to do both things: finish the load and run the code after the await.
            Assert.True(open.IsCompletedSuccessfully, open.Exception?.ToString());
            Assert.Equal(1, resumedOnFrame);
            Assert.Equal(new[] { "B", "A", "C" }, names);
            Assert.Equal(2, _engine.Scenes.LoadedScenes.Count);
        }
        finally
        {
            // Puts back the thread's earlier context even when an assertion fails.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void FieldsAndPlacementAreSetBeforeAwake()
    {
        Scene scene = LoadNow("""
        {
          "objects": [
            {
              "name": "Level", "layer": "Red", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [
                {
                  "type": "Probe",
                  "fields": {
                    "_baseSecret": 7, "_speed": 2.5, "_label": "north", "_armed": true, "_mood": "Angry",
                    "_offset": [1, 2, 3], "_size": [4, 5], "_turn": [0, 90, 0],
                    "_tint": "#ff000080", "_glow": [0, 1, 0],
                    "_counts": [3, 1, 2], "_moods": ["Calm", "Angry"],
                    "_range": { "Min": 1, "Max": 4 },
                    "_wave": { "Count": 3, "Delays": [0.5, 1], "Tint": "#00ff00" }
                  }
                },
                { "type": "Tower", "enabled": false, "fields": { "_power": 9 } }
              ]
            },
            { "name": "Off", "active": false, "layer": 3 }
          ]
        }
        """);

        SceneObject level = scene.RootObjects[0];
        // AtAwake holds what the probe saw when it woke. Checking it instead of the live component
        // means that fields filled in after Awake would fail.
        Probe awake = level.GetComponent<Probe>()!.AtAwake!;
        Assert.Equal(7, awake.BaseSecret);
        Assert.Equal(2.5f, awake.Speed);
        Assert.Equal("north", awake.Label);
        Assert.True(awake.Armed);
        Assert.Equal(Mood.Angry, awake.CurrentMood);
        Assert.Equal(new Vector3(1, 2, 3), awake.Offset);
        Assert.Equal(new Vector2(4, 5), awake.Size);
        // A turn of 90 degrees around Y takes +Z to +X. The result is compared by distance because
        // the rotation is not exact in floating point.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, awake.Turn)) < 1e-5f);
        // Eight hex digits are read as red, green, blue, alpha, so the last pair 80 is 128 of 255.
        Assert.True(awake.Tint.ApproximatelyEquals(new Color(1, 0, 0, 128 / 255f)));
        // A colour written as three numbers gets alpha 1.
        Assert.Equal(new Color(0, 1, 0, 1), awake.Glow);
        Assert.Equal(new[] { 3, 1, 2 }, awake.Counts);
        Assert.Equal(new[] { Mood.Calm, Mood.Angry }, awake.Moods);
        Assert.Equal(4f, awake.Span.Max);
        Assert.Equal(3, awake.FirstWave!.Count);
        Assert.Equal(new[] { 0.5f, 1f }, awake.FirstWave.Delays);
        Assert.Equal(2.5f, level.GetComponent<Probe>()!.SpeedAtEnable);

        Tower tower = level.GetComponent<Tower>()!;
        // A component that starts disabled still has its fields set.
        Assert.False(tower.Enabled);
        Assert.Equal(9, tower.Power);

        // The name "Red" went through the constructor's map and became 8, while the second
        // object's numeric layer 3 is used as it stands.
        Assert.Equal(8, level.Layer);
        Assert.Equal(new Vector3(1, 2, 3), level.LocalPosition);
        // A single number for the scale applies to all three axes.
        Assert.Equal(new Vector3(2), level.LocalScale);
        Assert.True(Vector3.Distance(Vector3.UnitX, level.Forward) < 1e-5f);
        Assert.False(scene.RootObjects[1].ActiveSelf);
        Assert.Equal(3, scene.RootObjects[1].Layer);
    }

    [Fact]
    public void ReferencesByPathTemplateInstancesAndFullTypeNamesResolve()
    {
        // Holder is on the first object but names objects that come later, even under another
        // root, so references can only be bound once the whole tree exists. A path starts with the
        // root object's name. The type of the field decides how its text is read: as a path to an
        // object, as a path to a component's owner, or as a template name.
        Scene scene = LoadNow("""
        {
          "objects": [
            {
              "name": "Level",
              "components": [
                {
                  "type": "Holder",
                  "fields": {
                    "_target": "Level/Towers/Tower 2",
                    "_barrel": "Level/Towers/Tower 1/Barrel",
                    "_probe": "Props/Lamp",
                    "_towers": ["Level/Towers/Tower 1", "Level/Towers/Tower 2"],
                    "_spawn": "Tower",
                    "_nothing": null
                  }
                }
              ],
              "children": [
                {
                  "name": "Towers",
                  "children": [
                    { "template": "Tower", "name": "Tower 1", "position": [1, 0, 0] },
                    { "template": "Tower", "name": "Tower 2", "position": [2, 0, 0],
                      "components": [ { "type": "Tower", "fields": { "_power": 5 } } ] },
                    { "template": "Tower" }
                  ]
                }
              ]
            },
            { "name": "Props", "children": [ { "name": "Lamp", "components": [ { "type": "Probe" } ] } ] },
            { "name": "Gate", "components": [ { "type": "HueSiege.Tests.Platform.Scenes.SceneFixtures.First.Dup" } ] }
          ]
        }
        """);

        SceneObject towers = scene.RootObjects[0].Find("Towers")!;
        SceneObject tower1 = towers.Children[0], tower2 = towers.Children[1];
        Holder holder = scene.RootObjects[0].GetComponent<Holder>()!;

        Assert.Same(tower2, holder.Target);
        // Barrel does not appear in the file; it comes from the template, so instances must be
        // built before paths are looked up.
        Assert.Same(tower1.Find("Barrel"), holder.Barrel);
        // A field of a component type receives the component found on the object at that path, not
        // the object.
        Assert.Same(scene.RootObjects[1].Find("Lamp")!.GetComponent<Probe>(), holder.ProbeRef);
        Assert.Equal(new[] { tower1.GetComponent<Tower>(), tower2.GetComponent<Tower>() }, holder.Towers);
        Assert.Same(_tower, holder.Spawn);
        Assert.Null(holder.Nothing);

        // A template instance keeps its built parts; a component entry of a type it has updates that one.
        Assert.Equal(new Vector3(2, 0, 0), tower2.LocalPosition);
        Assert.Single(tower2.Components);
        Assert.Equal(5, tower2.GetComponent<Tower>()!.Power);
        // The "_power" entry on Tower 2 must not reach other instances of the same template; this
        // one keeps 1.
        Assert.Equal(1, tower1.GetComponent<Tower>()!.Power);
        // An instance without a name of its own takes the template's.
        Assert.Equal("Tower", towers.Children[2].Name);

        // A short name two types share is written in full.
        Assert.NotNull(scene.RootObjects[2].GetComponent<First.Dup>());
    }

    /// <summary>
    /// Each case plants a mistake in an object below Level and gives the start of the message: the
    /// object path, then the component and field, then the index or member at fault. Indexes count
    /// from zero, and the first bad element is the one reported, so ["Level/Gate", 3] fails at
    /// _towers[0]. The last entry has no name, so it is located by its position, children[0].
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Gate", "components": [ { "type": "Probe", "fields": { "_sped": 1 } } ] }""",
        "Level/Gate > Probe._sped: Probe has no field '_sped'")]
    [InlineData("""{ "name": "Gate", "components": [ { "type": "Prob" } ] }""",
        "Level/Gate > components[0]: unknown component 'Prob'")]
    [InlineData("""{ "name": "Gate", "components": [ { "type": "Dup" } ] }""",
        "Level/Gate > components[0]: 'Dup' is ambiguous")]
    [InlineData("""{ "name": "Gate", "components": [ { "type": "Holder", "fields": { "_target": "Level/Nowhere" } } ] }""",
        "Level/Gate > Holder._target: no object at 'Level/Nowhere'")]
    [InlineData("""{ "name": "Gate", "components": [ { "type": "Holder", "fields": { "_probe": "Level" } } ] }""",
        "Level/Gate > Holder._probe: 'Level' has no Probe")]
    [InlineData("""{ "name": "Gate", "components": [ { "type": "Holder", "fields": { "_towers": ["Level/Gate", 3] } } ] }""",
        "Level/Gate > Holder._towers[0]: 'Level/Gate' has no Tower")]
    [InlineData("""{ "name": "Gate", "components": [ { "type": "Holder", "fields": { "_spawn": "Castle" } } ] }""",
        "Level/Gate > Holder._spawn: no object template named 'Castle'")]
    [InlineData("""{ "name": "Gate", "components": [ { "type": "Probe", "fields": { "_speed": "fast" } } ] }""",
        "Level/Gate > Probe._speed: expected a number, got a string \"fast\"")]
    [InlineData("""{ "name": "Gate", "components": [ { "type": "Probe", "fields": { "_counts": [1, 2.5] } } ] }""",
        "Level/Gate > Probe._counts[1]: expected a whole number")]
    [InlineData("""{ "name": "Gate", "components": [ { "type": "Probe", "fields": { "_mood": "Sleepy" } } ] }""",
        "Level/Gate > Probe._mood: 'Sleepy' is not a Mood")]
    [InlineData("""{ "name": "Gate", "components": [ { "type": "Probe", "fields": { "_wave": { "Count": 1, "Tnt": "#fff" } } } ] }""",
        "Level/Gate > Probe._wave.Tnt: Wave has no field 'Tnt'")]
    [InlineData("""{ "name": "Gate", "postion": [0, 0, 0] }""",
        "Level/Gate: unknown key 'postion'")]
    [InlineData("""{ "name": "Gate", "layer": "Blue" }""",
        "Level/Gate > layer: unknown layer 'Blue'")]
    [InlineData("""{ "template": "Castle" }""",
        "Level > children[0] > template: no object template named 'Castle'")]
    public void BadContentFailsNamingTheFileAndThePath(string gate, string expected)
    {
        // With two dollar signs only {{gate}} is filled in, and single braces remain JSON text.
        Write("Bad", $$"""{ "objects": [ { "name": "Level", "children": [ {{gate}} ] } ] }""");
        Task<Scene> load = _engine.Scenes.LoadSceneAsync("scenes/Bad.json");
        _engine.RunFrame();

        Assert.True(load.IsFaulted);
        // The load's task carries the loader's exception inside an AggregateException, so the
        // inner one is checked, and IsType demands exactly this type.
        var error = Assert.IsType<AssetFormatException>(load.Exception!.InnerException);
        Assert.StartsWith("scenes/Bad.json: " + expected, error.Message);
        // Only the scene that was there from the start remains; a failed load leaves nothing
        // behind in the list.
        Assert.Single(_engine.Scenes.LoadedScenes);
        // The failure belongs to the awaiting caller; the engine does not report it a second time.
        Assert.Empty(_engine.Exceptions);
    }

    [Fact]
    public void AMissingFileOrBrokenJsonFailsNamingTheFile()
    {
        Write("Broken", """{ "objects": [ { "name": "A" }, ] ] }""");
        Task<Scene> missing = _engine.Scenes.LoadSceneAsync("scenes/Level 9.json");
        // This path leaves out ".json" and still reaches the file. The message repeats the path as
        // the caller wrote it, without the extension.
        Task<Scene> broken = _engine.Scenes.LoadSceneAsync("scenes/Broken");
        // One frame settles both pending loads, and the failure of one does not hold up the other.
        _engine.RunFrame();

        Assert.StartsWith("scenes/Level 9.json: no scene file", missing.Exception!.InnerException!.Message);
        Assert.StartsWith("scenes/Broken: line 1: not valid JSON", broken.Exception!.InnerException!.Message);
    }

    [Fact]
    public void UnloadRemovesTheObjectsOnALaterFrameAndRunsOnDestroy()
    {
        Scene scene = LoadNow("""{ "objects": [ { "name": "Level", "children": [ { "name": "Lamp", "components": [ { "type": "Probe" } ] } ] } ] }""");
        SceneObject level = scene.RootObjects[0];
        Probe probe = level.Find("Lamp")!.GetComponent<Probe>()!;

        Task<Scene> unload = _engine.Scenes.UnloadSceneAsync(scene);
        // The call only requests the unload: until a frame runs, the objects are alive and
        // OnDestroy has not been called.
        Assert.False(unload.IsCompleted);
        Assert.False(probe.SawDestroy);

        _engine.RunFrame();

        Assert.True(unload.IsCompletedSuccessfully);
        Assert.True(probe.SawDestroy);
        Assert.True(level.IsDestroyed);
        Assert.False(scene.IsLoaded);
        Assert.DoesNotContain(scene, _engine.Scenes.LoadedScenes);
        // Inactive objects are included so that a probe left behind but switched off would still
        // be found.
        Assert.Null(_engine.Scenes.FindComponent<Probe>(includeInactive: true));
    }

    [Fact]
    public void FindComponentsIncludesInactiveObjectsOnlyWhenAsked()
    {
        // Deep is not marked inactive itself, but its parent is, and that is enough to keep it out
        // of the default search.
        LoadNow("""
        { "objects": [
            { "name": "On", "components": [ { "type": "Probe" } ] },
            { "name": "Off", "active": false, "children": [ { "name": "Deep", "components": [ { "type": "Probe" } ] } ] }
        ] }
        """);

        var found = new List<Probe>();
        _engine.Scenes.FindComponents(found);
        Assert.Equal(new[] { "On" }, found.Select(p => p.SceneObject.Name));

        found.Clear();
        _engine.Scenes.FindComponents(found, includeInactive: true);
        Assert.Equal(new[] { "On", "Deep" }, found.Select(p => p.SceneObject.Name));
        // Awake has not run for a component under an inactive object, so nothing was recorded.
        Assert.Null(found[1].AtAwake);
    }

    /// <summary>
    /// Takes the name without its extension and replaces an earlier file of that name. Creating the
    /// folder does nothing when it already exists.
    /// </summary>
    private void Write(string name, string json)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", name + ".json"), json);
    }

    /// <summary>
    /// Loads the given JSON within one frame and returns the scene. The frame has to run before
    /// Result is read, because Result would otherwise block the thread that is meant to finish the
    /// load. The assertion comes first so that a failed load shows the loader's own message. The
    /// file name is always "Level 1", so a second call in the same test overwrites the first file.
    /// </summary>
    private Scene LoadNow(string json)
    {
        Write("Level 1", json);
        Task<Scene> load = _engine.Scenes.LoadSceneAsync("scenes/Level 1.json");
        _engine.RunFrame();
        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        return load.Result;
    }
}
