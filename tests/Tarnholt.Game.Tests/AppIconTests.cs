// Tests of the game's icon: the pixels at the desktop's sizes and the scalable picture.
using System.Xml.Linq;
using Tarnholt.Game.Content;

namespace Tarnholt.Game.Tests;

public sealed class AppIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(256)]
    public void TheIconIsABadgeWithClearCornersAndAPictureInIt(int size)
    {
        var icon = AppIcon.Draw(size);

        Assert.Equal((size, size), (icon.width, icon.height));
        // rounded corners: the very corner pixels are clear, the middle and edge centres solid
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }) Assert.Equal(0, icon.Get(x, y).a);
        foreach (var (x, y) in new[] { (size / 2, size / 2), (size / 2, size / 10), (size / 10, size / 2), (size - 1 - size / 10, size / 2) }) Assert.Equal(255, icon.Get(x, y).a);
        // a picture, not a flat badge: a fair number of colours, even at 16 pixels
        var colours = icon.pixels.Where(p => p.a == 255).Select(p => (p.r, p.g, p.b)).Distinct().Count();
        Assert.True(colours >= (size < 32 ? 20 : 60), $"only {colours} colours at {size}x{size}");
    }

    [Fact]
    public void TheScalablePictureIsWellFormedSvgWithEveryShape()
    {
        var svg = XDocument.Parse(AppIcon.Svg());
        XNamespace ns = "http://www.w3.org/2000/svg";

        Assert.Equal(ns + "svg", svg.Root!.Name);
        Assert.Equal("0 0 512 512", (string)svg.Root.Attribute("viewBox"));
        var drawn = svg.Root.Element(ns + "g")!.Elements().ToList();
        Assert.True(drawn.Count >= 15, $"{drawn.Count} shapes");
        Assert.All(drawn, e => Assert.Contains(e.Name.LocalName, new[] { "circle", "line", "polygon" }));
    }
}
