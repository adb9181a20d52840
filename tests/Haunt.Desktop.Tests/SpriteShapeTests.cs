using Haunt.Desktop.Ui;

namespace Haunt.Desktop.Tests;

public class SpriteShapeTests
{
    [Theory]
    [InlineData("ring", SpriteShape.Ring)]
    [InlineData("circle", SpriteShape.Circle)]
    [InlineData("Builtin/Circle", SpriteShape.Circle)]
    [InlineData(UiPainter.RingSprite, SpriteShape.Ring)]
    [InlineData(UiPainter.RoundedSprite, SpriteShape.Rounded)]
    [InlineData("UI\\Rounded", SpriteShape.Rounded)]
    [InlineData("UI/Coin", SpriteShape.Rectangle)]
    [InlineData("ringmaster", SpriteShape.Rectangle)]
    public void MissingPicturesWithAShapesNameDrawThatShape(string name, SpriteShape shape) =>
        Assert.Equal(shape, TextureLibrary.ShapeNamed(name));
}
