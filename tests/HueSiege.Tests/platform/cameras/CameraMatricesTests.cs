/*
 * Checks that a camera's view and projection matrices are up to date after each change to its
 * transform, its parent or its lens. One camera under a parent goes through a list of changes in
 * order, and after each one the matrices are recomputed with System.Numerics and compared. The
 * changes add up, so later steps run on a moved and turned rig.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Cameras;

public sealed class CameraMatricesTests
{
    [Fact]
    public void MatricesFollowEveryChangeOfTheCamera()
    {
        var engine = new Engine(new ManualTimeSource(), new HeadlessRenderBackend(540, 960));
        SceneObject rig = engine.MainScene.CreateObject("Rig");
        var cameraObject = new SceneObject("Camera");
        rig.AddChild(cameraObject);
        Camera camera = cameraObject.AddComponent<Camera>();
        // Reading first gives the camera a chance to store its matrices, so a later change that
        // fails to refresh them shows up. The two parent steps alter the world pose without
        // touching the camera's own object.
        var changes = new (string What, Action Change)[]
        {
            ("first read", () => { }),
            ("moved", () => cameraObject.LocalPosition = new Vector3(0f, 12f, -9f)),
            ("turned", () => cameraObject.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0.6f, 0f)),
            ("parent moved", () => rig.Position = new Vector3(3f, 0f, 1f)),
            ("parent turned", () => rig.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f)),
            ("field of view", () => camera.FieldOfView = 35f),
            ("near clip", () => camera.NearClip = 1f),
            ("far clip", () => camera.FarClip = 80f),
        };

        foreach ((string what, Action change) in changes)
        {
            change();
            Vector3 p = cameraObject.Position;
            Quaternion r = cameraObject.Rotation;
            Matrix4x4 view = Matrix4x4.CreateLookAtLeftHanded(p, p + Vector3.Transform(MathUtil.Forward, r), Vector3.Transform(MathUtil.Up, r));
            // Equality is exact, so the expected value must be built with the same operations as
            // the camera's own.
            Assert.True(view == camera.ViewMatrix, what);
            // Two aspects are read in turn without any change between them, so a projection kept
            // for one must not be returned for the other.
            foreach (float aspect in new[] { 0.5625f, 1.7778f })
            {
                Matrix4x4 projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
                    camera.FieldOfView * MathUtil.DEG_TO_RAD, aspect, camera.NearClip, camera.FarClip);
                Assert.True(projection == camera.ProjectionMatrix(aspect), $"{what}, aspect {aspect}");
            }
        }
    }
}
