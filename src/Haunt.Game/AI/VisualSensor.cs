using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A marker levels carry on sensor props; it has no behaviour of its own.</summary>
public class VisualSensor : Behaviour
{
}
