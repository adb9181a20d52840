using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests;

/// <summary>The hub with the ghost at the origin, for possession rules: props and people to possess.</summary>
internal sealed class PossessionWorld : HubWorld
{
    /// <summary>A possessable prop with a box collider and an outline.</summary>
    public Possessable AddProp(string name, Vector3 at, Action<Possessable>? setUp = null)
    {
        var go = World.CreateDetached(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.2f, 0.6f);
        go.AddComponent<Outline>();
        var p = go.AddComponent<Possessable>();
        setUp?.Invoke(p);
        World.Scenes.ActiveScene.AddRoot(go);
        return p;
    }

    /// <summary>A person: a character body that walks when possessed.</summary>
    public Possessable AddPerson(string name, Vector3 at) =>
        AddBody<HumanCharacter>(name, at).GetComponent<Possessable>()!;
}
