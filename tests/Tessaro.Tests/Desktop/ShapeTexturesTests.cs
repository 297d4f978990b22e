using Ovra.Tessaro.Desktop;
using Xunit;

namespace Tessaro.Tests.Desktop;

public class ShapeTexturesTests
{
    [Fact]
    public void EveryCircleSizeFitsTheDiscCacheSoAGrowingCircleNeverDropsIt()
    {
        var diameters = Enumerable.Range(0, 4400).Select(i => i / 4f).ToList();
        var sizes = diameters.Select(ShapeTextures.DiscSize).ToList();

        Assert.InRange(sizes.Distinct().Count(), 1, ShapeTextures.MaxDiscs - 1);
        Assert.All(diameters.Zip(sizes), p =>
        {
            var wanted = Math.Clamp((int)MathF.Ceiling(p.First), 2, 1024);

            // Small discs are exact; larger ones are never smaller than the circle, and at most an eighth larger.
            Assert.InRange(p.Second, wanted, wanted <= 32 ? wanted : Math.Min(1024, (int)MathF.Ceiling(wanted * 1.125f)));
        });
    }
}
