/*
 * Presses keys on a manual input source, steps one frame and checks that the two axes combine
 * them, with any other axis name refused.
 */
using Platform;

namespace Orvex.Platform.Tests.Core;

public sealed class InputAxisTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Opposite keys cancel: A and D together give 0 horizontally while S still gives -1
    /// vertically.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left, Key.Up }, -1f, 1f)]
    [InlineData(new[] { Key.A, Key.D, Key.S }, 0f, -1f)]
    [InlineData(new Key[0], 0f, 0f)]
    public void AxesComeFromTheMovementKeys(Key[] keys, float horizontal, float vertical)
    {
        var input = new ManualInputSource();
        InputState.Source = input;
        foreach (var k in keys) input.Press(k);
        m_Host.Step();
        Assert.Equal((horizontal, vertical), (InputState.GetAxis("Horizontal"), InputState.GetAxis("Vertical")));
        Assert.Throws<ArgumentException>(() => InputState.GetAxis("Mouse X"));
    }
}
