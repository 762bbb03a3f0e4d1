/*
 * Feeds an engine scripted pointer and key steps and checks the input state it reports frame by
 * frame. xUnit builds a new instance for each test, so the script and the engine that reads it
 * start fresh. Tests queue steps or set the pointer directly, call RunFrame to take in what is
 * due, then read the engine's Input.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Input;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Input;

public sealed class ScriptedInputSourceTests
{
    private readonly ScriptedInputSource _script = new();
    private readonly Engine _engine;

    public ScriptedInputSourceTests()
    {
        _engine = new Engine(new ManualTimeSource(), input: _script);
    }

    [Fact]
    public void PressDragReleaseGivesOneEdgeEachAcrossFrames()
    {
        // MoveTo splits the way over its four frames: (50 - 10) / 4 = 10 a frame on each axis,
        // starting the frame after the press. Hold(1) adds the second row at (50, 60), and the
        // last row checks that the release edge lasts one frame.
        _script.Press(new Vector2(10, 20)).MoveTo(new Vector2(50, 60), 4).Hold(1).Release();

        // pressed, held, released, position after each frame
        var expected = new (bool Pressed, bool Held, bool Released, Vector2 At)[]
        {
            (true, true, false, new(10, 20)),
            (false, true, false, new(20, 30)),
            (false, true, false, new(30, 40)),
            (false, true, false, new(40, 50)),
            (false, true, false, new(50, 60)),
            (false, true, false, new(50, 60)),
            (false, false, true, new(50, 60)),
            (false, false, false, new(50, 60)),
        };

        foreach ((bool pressed, bool held, bool released, Vector2 at) in expected)
        {
            _engine.RunFrame();
            InputState input = _engine.Input;
            Assert.Equal((pressed, held, released, at), (input.PointerPressed, input.PointerHeld, input.PointerReleased, input.PointerPosition));
        }

        Assert.True(_script.IsIdle);
    }

    [Fact]
    public void KeysGoDownAndUpOnTheirFrames()
    {
        // The press lands on frame 1, Wait(2) fills frames 2 and 3, and the release lands on frame
        // 4. Frame 5 shows both edges gone.
        _script.KeyDown(Key.Space).Wait(2).KeyUp(Key.Space);

        var frames = new List<(bool, bool, bool)>();
        for (int i = 0; i < 5; i++)
        {
            _engine.RunFrame();
            frames.Add((_engine.Input.IsKeyPressed(Key.Space), _engine.Input.IsKeyHeld(Key.Space), _engine.Input.IsKeyReleased(Key.Space)));
        }

        Assert.Equal(new[]
        {
            (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false),
        }, frames);
        Assert.False(_engine.Input.IsKeyHeld(Key.Enter));
    }

    [Fact]
    public void DirectControlTakesEffectOnTheNextFrameAndScriptsCarryOnFromIt()
    {
        _script.SetPointer(new Vector2(5, 5), held: true);
        _engine.RunFrame();
        Assert.True(_engine.Input.PointerPressed);

        // The pointer jumps while still held, so the position changes without a second press edge.
        _script.SetPointer(new Vector2(7, 9), held: true);
        _engine.RunFrame();
        Assert.False(_engine.Input.PointerPressed);
        Assert.Equal(new Vector2(7, 9), _engine.Input.PointerPosition);

        // The move starts from the directly set (7, 9), so half of the way to (9, 13) is (8, 11).
        _script.MoveTo(new Vector2(9, 13), 2);
        _engine.RunFrame();
        Assert.Equal(new Vector2(8, 11), _engine.Input.PointerPosition);
        Assert.True(_engine.Input.PointerHeld);

        // One of the move's two frames is still to run. The next frame must report both the
        // release and the move's end point.
        _script.SetPointer(_script.PointerPosition, held: false);
        _engine.RunFrame();
        Assert.True(_engine.Input.PointerReleased);
        Assert.Equal(new Vector2(9, 13), _engine.Input.PointerPosition);
    }
}
