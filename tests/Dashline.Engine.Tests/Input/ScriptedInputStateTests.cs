/*
 * Checks that input state merges what a device and a script write for the same pointer or key, so
 * that passing a hold from one to the other makes no extra press or release. Within a frame
 * BeginFrame comes first, then the device's write, then the script's.
 */
using Dashline.Engine.Input;

namespace Dashline.Engine.Tests.Input;

public class ScriptedInputStateTests
{
    // Each step is one frame: the device's state, then the script's, as a window backend and a script write them.
    [Theory]
    [InlineData(new[] { false, true, true, false }, new[] { false, false, true, true }, ",press,,")]
    [InlineData(new[] { true, true, false, false }, new[] { false, true, true, false }, "press,,,release")]
    [InlineData(new[] { false, false }, new[] { true, false }, "press,release")]
    [InlineData(new[] { true, false, true }, new[] { false, false, false }, "press,release,press")]
    public void PointerHeldByDeviceOrScript_ReportsOnePressAndOneReleasePerHold(bool[] device, bool[] script, string expected)
    {
        var input = new InputState();
        var seen = new List<string>();
        // In the first case the two inputs combine to up, down, down, down, which gives one press
        // in the second frame and no release, joined as ",press,,".
        for (int frame = 0; frame < device.Length; frame++)
        {
            input.BeginFrame();
            input.SetPointer(device[frame]);
            input.SetScriptedPointer(script[frame]);
            seen.Add(input.PointerPressed && input.PointerReleased ? "both" : input.PointerPressed ? "press" : input.PointerReleased ? "release" : string.Empty);
        }

        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void ScriptedKey_StaysDownWhileTheDeviceRewritesEveryFrame_AndTapsOnce()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetKey(Key.Enter, false);
        input.SetScriptedKey(Key.Enter, true);
        Assert.True(input.IsKeyPressed(Key.Enter));

        input.BeginFrame();
        // The device reports the key as up and the script writes nothing this frame, yet the key
        // stays down until the script lets go.
        input.SetKey(Key.Enter, false);
        Assert.True(input.IsKeyDown(Key.Enter));
        Assert.False(input.IsKeyPressed(Key.Enter));

        input.SetScriptedKey(Key.Enter, false);
        Assert.True(input.IsKeyReleased(Key.Enter));
    }
}
