/*
 * Walks the engine assembly's component types by reflection and gathers the serialized fields
 * whose type ContentValues cannot write, so that one failure lists them together.
 */
namespace Haunt.Engine.Tests.Content;

public class EngineSettingsTests
{
    [Fact]
    public void EverySettingOfTheEnginesComponentsCanBeWrittenInContent()
    {
        var unwritable = new List<string>();
        foreach (var type in typeof(GameWorld).Assembly.GetTypes())
        {
            // Abstract types cannot be attached to an object, and Transform is left out of the
            // check.
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform)) continue;
            foreach (var f in SerializedFields.Of(type))
                if (!ContentValues.CanWrite(f.FieldType)) unwritable.Add($"{type.Name}.{f.Name} ({f.FieldType.Name})");
        }
        Assert.Empty(unwritable);
    }
}
