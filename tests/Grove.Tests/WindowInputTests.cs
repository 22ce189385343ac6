/*
 * Covers two separate things: turning Windows window messages into engine input, and finding
 * function offsets in a macOS library. For the first, Send passes hand-made messages to
 * WindowMessages.Apply, which queues events on the runtime's input; a Step then makes them
 * visible, so the order of Send and Step matters. For the second, MachOSymbols reads the packaged
 * raylib library as plain bytes, alone or wrapped in a universal file built by the test.
 */
using System.Buffers.Binary;
using System.Numerics;
using Grove.Engine;
using Grove.Render;

namespace Grove.Tests;

public class WindowInputTests
{
    /// <summary>
    /// Messages count y from the top and the engine from the bottom, so Apply needs the height to
    /// turn it: 300 becomes 960 - 300 = 660.
    /// </summary>
    private const int Height = 960;

    /// <summary>
    /// Packs a position as mouse messages carry it, x in the low 16 bits and y above: At(120, 300)
    /// is 0x012C0078. A negative x would spill into y's bits.
    /// </summary>
    private static nint At(int x, int y) => (nint)((y << 16) | x);

    private static void Send(Runtime runtime, uint message, nuint wParam = 0, nint lParam = 0) =>
        WindowMessages.Apply(runtime.Input, message, wParam, lParam, Height);

    [Fact]
    public void A_click_and_a_key_inside_one_frame_are_each_pressed_then_released_in_order()
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = Log.Null });
        runtime.Step(0.02f);

        // All four messages arrive between two steps. The first step may show only the presses and
        // the second the releases; otherwise a quick click would be over before the game saw it.
        Send(runtime, WindowMessages.LeftDown, lParam: At(120, 300));
        Send(runtime, WindowMessages.KeyDown, 'A');
        Send(runtime, WindowMessages.LeftUp, lParam: At(120, 300));
        // Bits 30 and 31 are set, as in a real key-up message: the key was down and is now being
        // released.
        Send(runtime, WindowMessages.KeyUp, 'A', unchecked((nint)0xC0000000));
        runtime.Step(0.02f);
        var input = runtime.Input;

        Assert.True(input.PointerPressed);
        Assert.Equal(new Vector2(120, Height - 300), input.PointerPosition);
        Assert.True(input.IsKeyPressed(Key.A));
        runtime.Step(0.02f);
        Assert.True(input.PointerReleased);
        Assert.True(input.IsKeyReleased(Key.A));
    }

    [Fact]
    public void Repeats_moves_and_characters_queue_nothing_and_the_right_button_is_the_secondary()
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = Log.Null });
        Send(runtime, WindowMessages.KeyDown, 0x20);
        var afterPress = runtime.Input.PendingEvents;

        // Bit 30 says the key was already down, which marks an auto-repeat and not a new press.
        Send(runtime, WindowMessages.KeyDown, 0x20, 0x40000000);
        Send(runtime, 0x0102, 'a');
        Send(runtime, 0x0200, 0, At(5, 5));
        Assert.Equal(afterPress, runtime.Input.PendingEvents);

        Send(runtime, WindowMessages.RightDown, 0, At(5, 5));
        runtime.Step(0.02f);
        Assert.True(runtime.Input.SecondaryHeld);
        Assert.True(runtime.Input.IsKeyHeld(Key.Space));
    }

    /// <summary>
    /// In lParam the scan code sits in bits 16 to 23 and the extended-key flag in bit 24. Shift
    /// (0x10) and Control (0x11) share one virtual key for both sides, so these decide: scan code
    /// 0x2A is the left Shift and 0x36 the right, while 0x1D is the left Control, or the right one
    /// with the flag set. The right-hand ones map to None.
    /// </summary>
    [Theory]
    [InlineData(0x41, 0, Key.A)]
    [InlineData(0x5A, 0, Key.Z)]
    [InlineData(0x37, 0, Key.Digit7)]
    [InlineData(0x7A, 0, Key.F11)]
    [InlineData(0x79, 0, Key.F10)]
    [InlineData(0x0D, 0, Key.Enter)]
    [InlineData(0x1B, 0, Key.Escape)]
    [InlineData(0x27, 0x014D0000, Key.Right)]
    [InlineData(0x10, 0x002A0000, Key.LeftShift)]
    [InlineData(0x10, 0x00360000, Key.None)]
    [InlineData(0x11, 0x001D0000, Key.LeftControl)]
    [InlineData(0x11, 0x011D0000, Key.None)]
    [InlineData(0xA0, 0, Key.LeftShift)]
    [InlineData(0x5B, 0x015B0000, Key.None)]
    public void Virtual_keys_map_to_the_engine_keys_with_the_left_modifiers_told_apart(int virtualKey, int lParam, Key expected)
    {
        Assert.Equal(expected, WindowMessages.KeyOf((nuint)virtualKey, lParam));
    }

    private static string PackagedDylib() =>
        Path.Combine(AppContext.BaseDirectory, "runtimes", "osx-arm64", "native", "libraylib.dylib");

    [Fact]
    public void The_packaged_macos_library_names_its_window_callbacks_in_its_code_section()
    {
        var image = MachOSymbols.Read(File.ReadAllBytes(PackagedDylib()), MachOSymbols.CpuArm64);

        Assert.NotNull(image);
        Assert.True(image.TextSize > 0);
        foreach (var name in (string[])["glfwSetMouseButtonCallback", "glfwSetKeyCallback", "GetWindowHandle"])
        {
            Assert.True(image.Functions.TryGetValue(name, out var offset), name + " not found");
            Assert.InRange(offset, image.TextStart, image.TextStart + image.TextSize - 1);
        }
        // Two names with one offset would mean the reader mixes up its entries, which the range
        // check alone cannot show.
        Assert.NotEqual(image.Functions["glfwSetMouseButtonCallback"], image.Functions["glfwSetKeyCallback"]);
        // raylib's state and a constant table are named too, outside the code: they are no functions.
        Assert.False(image.Functions.ContainsKey("CORE"));
        Assert.False(image.Functions.ContainsKey("periodtable"));
    }

    [Fact]
    public void A_universal_file_gives_the_slice_for_the_cpu_and_nothing_for_a_missing_one()
    {
        var thin = File.ReadAllBytes(PackagedDylib());
        // Layout of the built file: an 8-byte header, two 20-byte entries at 8 and 28, a
        // zero-filled first slice at 0x4000 and the real image at 0x8000.
        const int sliceAt = 0x4000;
        var universal = new byte[sliceAt * 2 + thin.Length];
        BinaryPrimitives.WriteUInt32BigEndian(universal, 0xCAFEBABE);
        BinaryPrimitives.WriteUInt32BigEndian(universal.AsSpan(4), 2);
        // A first slice for another CPU that is not a Mach-O image at all: reading it would fail.
        WriteArch(universal.AsSpan(8), 0x00000007, sliceAt, sliceAt);
        WriteArch(universal.AsSpan(28), MachOSymbols.CpuArm64, sliceAt * 2, thin.Length);
        thin.CopyTo(universal, sliceAt * 2);

        var fromThin = MachOSymbols.Read(thin, MachOSymbols.CpuArm64)!;
        var fromUniversal = MachOSymbols.Read(universal, MachOSymbols.CpuArm64);

        Assert.NotNull(fromUniversal);
        // Offsets count from the start of the slice, not of the file, so they agree although the
        // image now lies 0x8000 bytes further in.
        Assert.Equal(fromThin.Functions["glfwSetKeyCallback"], fromUniversal.Functions["glfwSetKeyCallback"]);
        // A CPU without a slice and a file of another format both give null, not an exception.
        Assert.Null(MachOSymbols.Read(universal, MachOSymbols.CpuX64));
        Assert.Null(MachOSymbols.Read("\x7fELF not a mach-o image"u8, MachOSymbols.CpuArm64));
    }

    /// <summary>
    /// Fills the CPU type at 0, the slice's offset at 8 and its size at 12, all big-endian. The
    /// subtype at 4 and the alignment at 16 stay zero from the new array.
    /// </summary>
    private static void WriteArch(Span<byte> entry, uint cpu, int offset, int size)
    {
        BinaryPrimitives.WriteUInt32BigEndian(entry, cpu);
        BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)offset);
        BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)size);
    }
}
