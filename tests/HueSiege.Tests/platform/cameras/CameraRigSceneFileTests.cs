/*
 * Loads a camera rig written wholly as scene JSON and checks that its animator triggers switch the
 * camera. The test writes the file to a temporary folder, loads it through the engine's scene
 * factory, and then reads the live camera before and after a trigger. The load needs engine frames
 * to finish, so they must run before components are looked up.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Animation;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Cameras;

public sealed class CameraRigSceneFileTests : IDisposable
{
    /// <summary>
    /// Each test instance gets its own folder, which Dispose deletes with the scene file in it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("hue-siege-rig-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void ARigAuthoredInASceneFileSwitchesOnItsTriggers()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        // The scene path below omits the .json extension. In the JSON, the rig's states point to
        // children by index, so Wide must stay first and Close second, and objects are referred to
        // by name.
        File.WriteAllText(Path.Combine(_root, "scenes", "Rig.json"), """
        {
          "objects": [
            { "name": "Camera", "components": [ { "type": "Camera" } ] },
            { "name": "Target", "position": [4, 0, 4] },
            {
              "name": "Rig",
              "components": [
                {
                  "type": "Animator",
                  "fields": {
                    "_parameters": [ { "Name": "zoom_in_camera", "Type": "Trigger" }, { "Name": "zoom_out_camera", "Type": "Trigger" } ],
                    "_states": [ { "Name": "ZoomOut" }, { "Name": "ZoomIn" } ],
                    "_anyStateTransitions": [
                      { "To": "ZoomIn", "Conditions": [ { "Parameter": "zoom_in_camera" } ] },
                      { "To": "ZoomOut", "Conditions": [ { "Parameter": "zoom_out_camera" } ] }
                    ]
                  }
                },
                {
                  "type": "CameraRig",
                  "fields": {
                    "_camera": "Camera",
                    "_blendSeconds": 0.5,
                    "_states": [ { "State": "ZoomOut", "Child": 0 }, { "State": "ZoomIn", "Child": 1, "BlendSeconds": 0 } ]
                  }
                }
              ],
              "children": [
                { "name": "Wide", "position": [0, 40, -40], "components": [ { "type": "VirtualCamera", "fields": { "FieldOfView": 35 } } ] },
                { "name": "Close", "components": [ { "type": "VirtualCamera",
                  "fields": { "FieldOfView": 65, "Follow": "Target", "LookAt": "Target", "FollowOffset": [0, 6, -6] } } ] }
              ]
            }
          ]
        }
        """);

        var engine = new Engine(new ManualTimeSource());
        engine.Scenes.Factory = new JsonSceneLoader(_root, new TypeRegistry(typeof(Engine).Assembly));
        Task<Scene> load = engine.Scenes.LoadSceneAsync("scenes/Rig");
        engine.RunFrames(2);
        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());

        Camera camera = engine.Scenes.FindComponent<Camera>()!;
        // ZoomOut is the first state and maps to child 0, so Wide is live without any trigger.
        Assert.Equal(35f, camera.FieldOfView);

        engine.Scenes.FindComponent<Animator>()!.SetTrigger("zoom_in_camera");
        engine.RunFrame();

        // The close framing says 0 seconds: a cut.
        Assert.Equal(65f, camera.FieldOfView);
        // Target (4, 0, 4) plus the follow offset (0, 6, -6) gives (4, 6, -2). The rig's default
        // blend of 0.5 s would still be near Wide after one frame.
        Assert.True(Vector3.Distance(new Vector3(4, 6, -2), camera.SceneObject.Position) < 1e-4f);
    }
}
