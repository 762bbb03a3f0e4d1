using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Tweens;

/// <summary>
/// Tweens of a scene object's transform, on its engine's runner and targeted at the object, so
/// destroying the object or <c>KillAll(obj)</c> stops them.
/// </summary>
public static class SceneObjectTweens
{
    public static Tween TweenPosition(this SceneObject obj, Vector3 endValue, float duration) =>
        RunnerOf(obj).To(() => obj.Position, v => obj.Position = v, endValue, duration).SetTarget(obj);

    public static Tween TweenLocalPosition(this SceneObject obj, Vector3 endValue, float duration) =>
        RunnerOf(obj).To(() => obj.LocalPosition, v => obj.LocalPosition = v, endValue, duration).SetTarget(obj);

    public static Tween TweenLocalScale(this SceneObject obj, Vector3 endValue, float duration) =>
        RunnerOf(obj).To(() => obj.LocalScale, v => obj.LocalScale = v, endValue, duration).SetTarget(obj);

    /// <summary>World rotation, along the shorter arc.</summary>
    public static Tween TweenRotation(this SceneObject obj, Quaternion endValue, float duration) =>
        RunnerOf(obj).To(() => obj.Rotation, v => obj.Rotation = v, endValue, duration).SetTarget(obj);

    public static Tween TweenLocalRotation(this SceneObject obj, Quaternion endValue, float duration) =>
        RunnerOf(obj).To(() => obj.LocalRotation, v => obj.LocalRotation = v, endValue, duration).SetTarget(obj);

    /// <summary>Punches the local scale; it ends exactly on the scale it started from.</summary>
    public static Tween PunchScale(this SceneObject obj, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        RunnerOf(obj).Punch(() => obj.LocalScale, v => obj.LocalScale = v, strength, duration, vibrato, elasticity).SetTarget(obj);

    /// <summary>Punches the local position; it ends exactly where it started.</summary>
    public static Tween PunchPosition(this SceneObject obj, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        RunnerOf(obj).Punch(() => obj.LocalPosition, v => obj.LocalPosition = v, strength, duration, vibrato, elasticity).SetTarget(obj);

    private static TweenRunner RunnerOf(SceneObject obj) =>
        obj.Engine?.Tweens ?? throw new InvalidOperationException(
            $"cannot tween '{obj.Name}': it is not in a scene, so it has no engine to run the tween");
}
