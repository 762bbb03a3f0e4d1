/*
 * Checks that haptic pulses come out as audio cues, and when they are held back. Each test gets
 * its own Haptics, wired to a RecordingAudio that notes cue names and to the clock of an engine
 * stepped by hand. A pulse is dropped if it follows the last one too closely in real time or if
 * the switch is off.
 */
using HueSiege.Platform;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Services;

public sealed class HapticsTests
{
    private readonly ManualTimeSource _time = new();
    private readonly Engine _engine;
    private readonly RecordingAudio _audio = new();
    private readonly Haptics _haptics;

    public HapticsTests()
    {
        _engine = new Engine(_time);
        _haptics = new Haptics(_audio, _engine.Clock);
        _engine.RunFrame();
    }

    [Fact]
    public void EachKindPlaysItsOwnCue()
    {
        _haptics.Play(HapticKind.Soft);
        // Half a second is well beyond the 60 ms gap, so the second pulse is not dropped.
        _engine.RunSeconds(0.5);
        _haptics.Play(HapticKind.Light);

        Assert.Equal(["haptic.soft", "haptic.light"], _audio.Played);
    }

    [Fact]
    public void PulsesCloserThanTheIntervalOfRealTimeAreDroppedWhateverTheTimeScale()
    {
        // Game time stands still, so a gap measured in scaled time would never pass and only the
        // first pulse would sound.
        _engine.Clock.TimeScale = 0f;
        _time.Step = 0.02;
        for (int frame = 0; frame < 10; frame++)
        {
            _haptics.Play(HapticKind.Light);
            // A second pulse in the same frame has no time between it and the first, so it never
            // gets through.
            _haptics.Play(HapticKind.Light);
            _engine.RunFrame();
        }

        // 10 frames of 20 ms with a 60 ms gap: frames 0, 3, 6 and 9 get through.
        Assert.Equal(4, _audio.Played.Count);
        Assert.Equal(4, _haptics.PlayedCount);
    }

    [Fact]
    public void TheGlobalSwitchSilencesEverything()
    {
        _haptics.Enabled = false;
        _haptics.Play(HapticKind.Heavy);
        _engine.RunSeconds(1);
        _haptics.Play(HapticKind.Heavy);

        Assert.Empty(_audio.Played);
        _haptics.Enabled = true;
        _haptics.Play(HapticKind.Heavy);
        Assert.Single(_audio.Played);
    }

    [Fact]
    public void WithoutASoundDevicePulsesAreSilentAndHarmless()
    {
        var haptics = new Haptics(new NullAudio(), _engine.Clock);

        haptics.Play(HapticKind.Success);

        // The pulse is counted even though nothing can be heard: PlayedCount follows what was let
        // through, not what sounded.
        Assert.Equal(1, haptics.PlayedCount);
    }

    private sealed class RecordingAudio : IAudio
    {
        private readonly NullAudio _inner = new();
        /// <summary>
        /// Indexed by cue id. Slot 0 is filled in advance, so the first generated cue lands at
        /// index 1, in step with the ids NullAudio is expected to give out.
        /// </summary>
        private readonly List<string> _names = new() { "" };

        public List<string> Played { get; } = new();

        public bool IsAvailable => true;

        public float MasterVolume { get; set; } = 1f;

        public AudioCue RegisterGenerated(string name, float[] samples, int sampleRate)
        {
            // Runs for each cue registered: samples divided by rate is its length in seconds,
            // which must lie between 5 and 200 ms.
            Assert.InRange(samples.Length / (float)sampleRate, 0.005f, 0.2f);
            _names.Add(name);
            return _inner.RegisterGenerated(name, samples, sampleRate);
        }

        public AudioCue RegisterFile(string name, string path) => _inner.RegisterFile(name, path);

        public bool TryFind(string name, out AudioCue cue) => _inner.TryFind(name, out cue);

        public void PlayCue(AudioCue cue, float volume = 1f)
        {
            _inner.PlayCue(cue, volume);
            Played.Add(_names[cue.Id]);
        }

        public void PlayCue(string name, float volume = 1f)
        {
            _inner.PlayCue(name, volume);
            Played.Add(name);
        }

        public void Dispose()
        {
        }
    }
}
