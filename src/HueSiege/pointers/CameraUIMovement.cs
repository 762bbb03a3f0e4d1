using System.Numerics;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;

namespace HueSiege.Pointers;

/// <summary>
/// A flight to a world object seen through a camera, stepped once per fixed step. An element shows
/// only once it starts to move.
/// </summary>
public class CameraUIMovement : UIMovement
{
    private readonly Camera _camera;

    public CameraUIMovement(Clock clock, RandomSource random, Camera camera, SceneObject target, float duration, Vector2 interval, UiRect[] elements)
        : base(clock, random, target, duration, interval, elements)
    {
        _camera = camera ?? throw new ArgumentNullException(nameof(camera));
    }

    protected override bool ShowsWaitingElements => false;

    protected override float StepSeconds => Clock.FixedDeltaTime;

    protected override Vector3 GoalPosition() => _camera.WorldToScreenPoint(Target.Position, _camera.Engine.Screen);
}
