/*
 * Checks the text form of the input bindings, entries such as `Up=Up,W,Pad.DpadUp` joined by
 * semicolons. ToText writes it, Parse lays it over the defaults, and KeysFor, ButtonsFor and
 * Describe show the result.
 */
using Quenby.Platform.Input;

namespace Quenby.Platform.Tests.Input;

public sealed class InputBindingsTests
{
    [Fact]
    public void TheTextFormReadsBackToTheSameBindings()
    {
        // Each call replaces the list it names, so Escape is gone from Back while Back's pad
        // buttons stay.
        var changed = InputBindings.Default.WithKeys(InputAction.Back, Key.Backspace, Key.Q).WithButtons(InputAction.Confirm, GamepadButton.X);
        var again = InputBindings.Parse(changed.ToText());
        Assert.Equal(changed.ToText(), again.ToText());
        Assert.Equal([Key.Backspace, Key.Q], again.KeysFor(InputAction.Back));
        Assert.Equal([GamepadButton.X], again.ButtonsFor(InputAction.Confirm));
        Assert.Equal("Up=Up,W,Pad.DpadUp;Down=Down,S,Pad.DpadDown;Left=Left,A,Pad.DpadLeft;Right=Right,D,Pad.DpadRight;"
            + "Confirm=Enter,Space,Pad.A;Back=Escape,Pad.B,Pad.Start",
            InputBindings.Default.ToText());
    }

    [Fact]
    public void ActionsATextLeavesOutKeepTheirDefaults()
    {
        var b = InputBindings.Parse(" up = i , pad.y ; ;Back=");
        Assert.Equal([Key.I], b.KeysFor(InputAction.Up));
        Assert.Equal([GamepadButton.Y], b.ButtonsFor(InputAction.Up));
        Assert.Empty(b.KeysFor(InputAction.Back));
        Assert.Equal(InputBindings.Default.KeysFor(InputAction.Left), b.KeysFor(InputAction.Left));
        Assert.Equal(InputBindings.Default.ButtonsFor(InputAction.Confirm), b.ButtonsFor(InputAction.Confirm));
    }

    /// <summary>
    /// A bare number is refused although enum parsing in .NET would accept it, and so is None.
    /// </summary>
    [Theory]
    [InlineData("Jump=Space", "\"Jump\"")]
    [InlineData("Up=Wheel", "\"Wheel\"")]
    [InlineData("Up=65", "\"65\"")]
    [InlineData("Up=Pad.Z", "\"Pad.Z\"")]
    [InlineData("Up", "\"Up\"")]
    [InlineData("Up=None", "\"None\"")]
    public void ABadPartIsQuotedInTheError(string text, string quoted) =>
        Assert.Contains(quoted, Assert.Throws<FormatException>(() => InputBindings.Parse(text)).Message);

    [Fact]
    public void APlayerReadsTheKeysByTheirShortNames()
    {
        Assert.Equal("Up / W", InputBindings.Default.Describe(InputAction.Up));
        Assert.Equal("Enter / Space", InputBindings.Default.Describe(InputAction.Confirm));
        Assert.Equal("Esc", InputBindings.Default.Describe(InputAction.Back));
    }
}
