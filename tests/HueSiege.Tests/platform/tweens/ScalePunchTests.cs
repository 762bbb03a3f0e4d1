using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;
using HueSiege.Platform.Tweens;

namespace HueSiege.Tests.Platform.Tweens;

public class ScalePunchTests
{
    // A kept punch replayed must give, frame for frame, what a fresh punch would: also when an older
    // tween moves the scale in the very step the punch starts (the fresh one reads its start then),
    // when it is played again mid-swing, and with another strength.
    [Fact]
    public void AKeptPunchGivesTheValuesOfAFreshPunchFrameForFrame()
    {
        using var engine = new Engine(new ManualTimeSource());
        SceneObject fresh = engine.MainScene.CreateObject("Fresh");
        SceneObject kept = engine.MainScene.CreateObject("Kept");
        // Older growths that the punches' kills leave running (they are on no object).
        engine.Tweens.To(() => fresh.LocalScale, v => fresh.LocalScale = v, new Vector3(3f), 2f);
        engine.Tweens.To(() => kept.LocalScale, v => kept.LocalScale = v, new Vector3(3f), 2f);
        var punch = new ScalePunch(engine.Tweens, kept, owner: null, 0.3f, vibrato: 1, elasticity: 1f);

        // (frame, strength) of each punch: a second one mid-swing, a third after the first settled.
        (int Frame, float Strength)[] punches = { (3, 0.5f), (8, 0.5f), (40, 0.75f) };
        int next = 0;
        for (int frame = 0; frame < 70; frame++)
        {
            if (next < punches.Length && punches[next].Frame == frame)
            {
                Vector3 rest = fresh.LocalScale;
                var strength = new Vector3(punches[next].Strength);
                engine.Tweens.KillAll(fresh);
                fresh.LocalScale = rest;
                fresh.PunchScale(strength, 0.3f, 1, 1f);
                punch.Play(rest, strength);
                next++;
            }

            engine.RunFrame();
            Assert.Equal(fresh.LocalScale, kept.LocalScale);
        }

        Assert.False(punch.IsPlaying);
    }
}
