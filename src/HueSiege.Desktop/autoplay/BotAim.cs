using System.Numerics;
using HueSiege.Platform.Services;

namespace HueSiege.Desktop.Autoplay;

/// <summary>Where the bot's hand lets go when it aims a tower at another.</summary>
internal static class BotAim
{
    /// <summary>
    /// Where the drag toward a target ends. Within reach: on the target, off by the skill's scatter,
    /// and by its aim error turned off the line and stretched or shortened along it, the error of a
    /// hand that aims by eye. Out of reach: a sweep of the ground along the way.
    /// </summary>
    public static Vector3 DragEnd(Vector3 from, Vector3 target, BotSkill skill, RandomSource random)
    {
        Vector3 way = target - from;
        way.Y = 0f;
        float distance = way.Length();
        if (distance > AutoplayBot.FAR_TARGET)
        {
            return target + new Vector3(random.Range(-AutoplayBot.SWEEP_SCATTER, AutoplayBot.SWEEP_SCATTER), 0f, random.Range(-skill.TargetScatter, skill.TargetScatter));
        }

        Vector3 aimed = target;
        if (distance > 1e-3f && (skill.AimErrorDegrees > 0f || skill.RangeError > 0f))
        {
            // Two draws summed: small misses are common, the largest rare.
            float turn = (random.Range(-0.5f, 0.5f) + random.Range(-0.5f, 0.5f)) * skill.AimErrorDegrees * (MathF.PI / 180f);
            float stretch = 1f + (random.Range(-0.5f, 0.5f) + random.Range(-0.5f, 0.5f)) * skill.RangeError;
            float cos = MathF.Cos(turn);
            float sin = MathF.Sin(turn);
            var turned = new Vector3(way.X * cos - way.Z * sin, 0f, way.X * sin + way.Z * cos);
            aimed = from + turned * stretch;
            aimed.Y = target.Y;
        }

        float s = skill.TargetScatter;
        return aimed + new Vector3(random.Range(-s, s), 0f, random.Range(-s, s));
    }
}
