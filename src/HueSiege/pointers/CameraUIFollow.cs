using System.Numerics;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;

namespace HueSiege.Pointers;

/// <summary>A follower whose target is seen through a camera: its elements sit on the target's screen point plus an offset in pixels.</summary>
public class CameraUIFollow : UIFollow
{
    public Camera Camera;

    public CameraUIFollow(Clock clock, Camera camera, IEnumerable<UiRect>? elements = null)
        : base(clock, elements)
    {
        Camera = camera ?? throw new ArgumentNullException(nameof(camera));
    }

    public override Vector3 CalculatePosition()
    {
        if (!TryFollowedPoint(out Vector3 point))
        {
            return Vector3.Zero;
        }

        Platform.Screen screen = Camera.Engine.Screen;
        return Camera.WorldToScreenPoint(point, screen) + Offset;
    }
}
