namespace Haunt.Engine.Tests.Animation;

/// <summary>Every controller the game ships loads: a broken one fails here, not when a level first plays it.</summary>
public class ShippedControllerTests
{
    [Fact]
    public void Every_controller_under_content_Animators_loads()
    {
        using var world = new GameWorld();
        var resources = ContentSetup.Attach(world, ContentLocator.Find());
        var problems = new List<string>();
        foreach (var path in ContentValidator.ObjectFiles(resources, "Animators"))
        {
            try
            {
                resources.Load<AnimatorController>(path);
            }
            catch (ContentException ex)
            {
                problems.Add(ex.Message);
            }
        }
        Assert.Empty(problems);
    }
}
