using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Calls an operation on a component known only by its type name. Paths poke the bystanders' brain this way,
/// so either side can be left out of a level without the other breaking; a missing component makes the
/// call do nothing.
/// </summary>
internal static class LateBoundCalls
{
    /// <summary>True when the object carries a behaviour whose type is named <paramref name="typeName"/>.</summary>
    public static bool Carries(GameObject go, string typeName)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed && b.GetType().Name == typeName) return true;
        return false;
    }

    /// <summary>Calls <paramref name="operation"/> on the object when it carries a behaviour named <paramref name="typeName"/>.</summary>
    public static void CallIfCarried(GameObject go, string typeName, string operation)
    {
        if (Carries(go, typeName)) go.SendMessage(operation);
    }
}
