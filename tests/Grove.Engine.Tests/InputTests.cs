/*
 * Drives a runtime's input queue by hand and checks what each step of 0.02 seconds takes from it.
 * A test queues device events or states through rt.Input, calls Step, then reads the input state
 * or the strings that a Watcher component recorded during its update. Queued changes take effect
 * in Step, so a check on what is still waiting has to come before the next step.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Engine.Tests;

public class InputTests
{
    /// <summary>Writes what each frame's update saw of the pointer and one key.</summary>
    private sealed class Watcher : Component
    {
        /// <summary>
        /// One entry per update, with "-" for a frame without edges, so an index into the list is a
        /// frame number.
        /// </summary>
        public readonly List<string> Seen = new();
        protected override void OnUpdate()
        {
            var i = Input;
            // The pointer is always listed before the key, so the text shows which edges share a
            // frame but not their order in the queue.
            var parts = new List<string>();
            if (i.PointerPressed) parts.Add($"press@{i.PointerPosition.X}");
            if (i.PointerReleased) parts.Add($"release@{i.PointerPosition.X}");
            if (i.IsKeyPressed(Key.F3)) parts.Add("F3 down");
            if (i.IsKeyReleased(Key.F3)) parts.Add("F3 up");
            Seen.Add(parts.Count == 0 ? "-" : string.Join(", ", parts));
        }
    }

    private static (Runtime, Watcher) Create()
    {
        var rt = TestRuntime.Create();
        var watcher = rt.CreateObject("w").AddComponent<Watcher>();
        // One frame runs and its entry is dropped, so Seen[0] belongs to the first frame after the
        // test queues something.
        rt.Step(0.02f);
        watcher.Seen.Clear();
        return (rt, watcher);
    }

    [Fact]
    public void Changes_queued_before_one_frame_are_seen_in_order_one_edge_a_frame()
    {
        var (rt, w) = Create();
        var input = rt.Input;
        // A frame takes events until one would be a second edge of the same button or key. The
        // press at 20 and the move to 25 share frame three, which therefore reports press@25, and
        // the release at 30 waits for frame four.
        input.PointerDown(new Vector2(10, 0));
        input.PointerUp(new Vector2(10, 0));
        input.PointerDown(new Vector2(20, 0));
        input.PointerMove(new Vector2(25, 0));
        input.PointerUp(new Vector2(30, 0));
        input.KeyDown(Key.F3);
        input.KeyUp(Key.F3);
        for (var f = 0; f < 5; f++) rt.Step(0.02f);

        // The key's events wait behind the pointer's in the queue, and each keeps its order.
        Assert.Equal(["press@10", "release@10", "press@25", "release@30, F3 down", "F3 up"], w.Seen);
        Assert.Equal(0, input.PendingEvents);
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void Only_a_queued_change_counts_as_input_before_a_frame_not_the_pointer_queued_where_it_stands()
    {
        var (rt, _) = Create();
        var input = rt.Input;
        input.SetPointer(false, new Vector2(40, 50));
        Assert.True(input.HasQueuedInput); // it moved there
        rt.Step(0.02f);

        // A host queues the pointer every frame, whether it moved or not.
        input.SetPointer(false, new Vector2(40, 50));
        input.SetKey(Key.F3, false);
        Assert.False(input.HasQueuedInput);
        input.SetKey(Key.F3, true);
        Assert.True(input.HasQueuedInput);
        rt.Step(0.02f);
        input.SetKey(Key.F3, true);
        input.SetPointer(true, new Vector2(40, 50));
        Assert.True(input.HasQueuedInput); // a press where the pointer stands
        rt.Step(0.02f);

        // The game drives the pointer elsewhere (autoplay, easy picking): the device's still stands.
        input.DrivePointer(false, new Vector2(300, 300));
        input.SetPointer(true, new Vector2(40, 50));
        rt.Step(0.02f);
        input.SetPointer(true, new Vector2(40, 50));
        Assert.False(input.HasQueuedInput);
    }

    [Fact]
    public void State_only_setters_queue_nothing_twice_and_a_key_tapped_between_frames_is_pressed()
    {
        var (rt, w) = Create();
        var input = rt.Input;
        // Each setter compares with the last queued state, not the last applied one, so the quick
        // tap leaves both a down and an up in the queue.
        input.SetKey(Key.F3, true);
        input.SetKey(Key.F3, false);
        // The first call queues a press and the second only a move. Both wait behind the key's up
        // event, so they arrive in frame two as press@6.
        input.SetPointer(true, new Vector2(5, 0));
        input.SetPointer(true, new Vector2(6, 0));
        rt.Step(0.02f);
        Assert.Equal("F3 down", w.Seen[^1]);
        rt.Step(0.02f);
        Assert.Equal("press@6, F3 up", w.Seen[^1]);
        Assert.True(input.PointerHeld);
        rt.Step(0.02f);
        Assert.Equal("-", w.Seen[^1]);
    }

    [Fact]
    public void Pad_events_are_queued_like_keys_and_a_drifting_stick_queues_nothing()
    {
        var (rt, _) = Create();
        var input = rt.Input;
        input.PadDown(PadButton.A);
        input.PadUp(PadButton.A);
        // This small deflection, about 0.18 long, queues nothing, which leaves just the two button
        // events pending.
        input.SetPadStick(new Vector2(0.1f, -0.15f));
        Assert.Equal(2, input.PendingEvents);
        rt.Step(0.02f);
        Assert.True(input.IsPadPressed(PadButton.A) && input.IsPadHeld(PadButton.A));
        rt.Step(0.02f);
        Assert.True(input.IsPadReleased(PadButton.A));
        Assert.False(input.IsPadHeld(PadButton.A));

        input.SetPadButton(PadButton.B, true);
        input.SetPadButton(PadButton.B, true);
        // A deflection of 2 is read back as 1. The next report differs from that by only about
        // 0.005, so the pending events are one button and one stick change.
        input.SetPadStick(new Vector2(0, 2f));
        input.SetPadStick(new Vector2(0.005f, 1f));
        Assert.Equal(2, input.PendingEvents);
        rt.Step(0.02f);
        Assert.Equal(new Vector2(0, 1f), input.PadStick);
        Assert.True(input.PadActive);

        input.ReleasePad();
        rt.Step(0.02f);
        Assert.False(input.IsPadHeld(PadButton.B));
        Assert.Equal(Vector2.Zero, input.PadStick);
    }

    [Fact]
    public void The_last_device_is_the_one_the_player_last_pressed_or_moved()
    {
        var (rt, _) = Create();
        var input = rt.Input;
        var seen = new List<InputDevice>();
        // Steps after each action because the device is read once the queued event has been
        // applied.
        void Then(Action act)
        {
            act();
            rt.Step(0.02f);
            seen.Add(input.LastDevice);
        }
        Then(() => input.KeyDown(Key.Space));
        Then(() => input.PointerMove(input.PointerPosition));
        Then(() => input.KeyDown(Key.F3));
        Then(() => input.PadDown(PadButton.A));
        Then(() => input.PointerMove(new Vector2(40, 40)));
        Then(() => input.SetPadStick(new Vector2(0.9f, 0)));
        // The pointer already stands at (40, 40), so here the press alone has to take over from
        // the pad.
        Then(() => input.PointerDown(new Vector2(40, 40)));

        // A pointer that reports where it already was, and the function keys, change nothing.
        Assert.Equal([InputDevice.Keyboard, InputDevice.Keyboard, InputDevice.Keyboard, InputDevice.Pad, InputDevice.Pointer, InputDevice.Pad, InputDevice.Pointer], seen);
    }
}
