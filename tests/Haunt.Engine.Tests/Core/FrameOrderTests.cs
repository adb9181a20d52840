using System.Reflection;

namespace Haunt.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void EverySystemHasASlotOfItsOwn()
    {
        // Two systems on one slot would run in whichever order they happened to be added.
        var slots = typeof(FrameOrder).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .GroupBy(f => (int)f.GetRawConstantValue()!)
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(f => f.Name)));
        Assert.Empty(slots);
    }
}
