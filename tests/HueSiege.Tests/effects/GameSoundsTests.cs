/*
 * Tests the game's sound cues and their settings, with an audio service that makes no sound and
 * preferences held in memory. The sounds object registers its cues and applies the stored volume
 * when constructed, so a second object on the same preferences stands for a later start.
 */
using HueSiege.Effects;
using HueSiege.Platform;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Effects;

public sealed class GameSoundsTests
{
    private readonly Engine _engine = new(new ManualTimeSource(), new HeadlessRenderBackend());
    private readonly MemoryPreferences _preferences = new();
    private readonly NullAudio _audio = new();

    [Fact]
    public void EveryCueIsMadeAtStartUpAndTheSettingsAreKeptAndApplied()
    {
        var sounds = new GameSounds(_audio, _preferences, _engine);
        foreach (GameSound kind in Enum.GetValues<GameSound>())
        {
            Assert.True(_audio.TryFind(GameSounds.CUE_PREFIX + kind.ToString().ToLowerInvariant(), out _), $"{kind} has no cue");
        }

        // Volume is set in percent and handed to the audio service as a fraction, so 30 becomes
        // 0.3.
        Assert.Equal(GameSounds.DEFAULT_VOLUME / 100f, _audio.MasterVolume, 3);
        sounds.SetVolume(30);
        Assert.Equal(0.3f, _audio.MasterVolume, 3);
        sounds.SetMuted(true);
        Assert.Equal(0f, _audio.MasterVolume);
        sounds.Play(GameSound.Win);
        // A cue asked for while muted is not counted as played.
        Assert.Equal(0, sounds.PlayedCount);

        // A later start reads the same settings back.
        var again = new GameSounds(new NullAudio(), _preferences, _engine);
        Assert.Equal(30, again.Volume);
        Assert.True(again.Muted);
    }

    [Fact]
    public void CuesOfOneKindTooCloseTogetherAreDroppedOthersPlay()
    {
        var sounds = new GameSounds(_audio, _preferences, _engine);
        _engine.RunFrame();

        sounds.Play(GameSound.Volley);
        sounds.Play(GameSound.Volley);
        sounds.Play(GameSound.Capture);
        // Steps just past the minimum gap, so the same kind may sound again.
        _engine.RunSeconds(GameSounds.MIN_GAP + 0.02);
        sounds.Play(GameSound.Volley);

        // The first volley, the capture and the late volley count; the second volley came with no
        // time in between.
        Assert.Equal(3, sounds.PlayedCount);
    }
}
