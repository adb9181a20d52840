/*
 * Checks that a picture name picks a shape by its last path part, ignoring case and accepting
 * either slash; "ringmaster" gives a rectangle because the whole part must match.
 */
using Haunt.Desktop.UI;

namespace Haunt.Desktop.Tests;

public class SpriteShapeTests
{
    [Theory]
    [InlineData("ring", "Ring")]
    [InlineData("circle", "Circle")]
    [InlineData("Builtin/Circle", "Circle")]
    [InlineData(UiPainter.RingSprite, "Ring")]
    [InlineData(UiPainter.RoundedSprite, "Rounded")]
    [InlineData("UI\\Rounded", "Rounded")]
    [InlineData("UI/Coin", "Rectangle")]
    [InlineData("ringmaster", "Rectangle")]
    public void MissingPicturesWithAShapesNameDrawThatShape(string name, string shape) =>
        Assert.Equal(shape, TextureLibrary.ShapeNamed(name).ToString());
}
