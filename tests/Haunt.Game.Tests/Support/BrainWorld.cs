using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests;

/// <summary>
/// The hub for the reaction brain: a level with (or without) an exit, and the NPCs a test adds. NPCs play the
/// shipped person controller, so a trigger or parameter the brain needs and the file lacks shows up here.
/// </summary>
internal sealed class BrainWorld : HubWorld
{
    public BrainWorld(bool withExit = true, Vector3? exitAt = null, bool withContent = false)
        : base(new HubOptions { ExitAt = withExit ? exitAt ?? new Vector3(0, 0, 10) : null, WithContent = withContent })
    {
    }

    /// <summary>
    /// A person with a brain: the character body, its animator, body and brain. <paramref name="setUp"/> runs on
    /// the object before it wakes, to add or adjust components.
    /// </summary>
    public AIBehaviour AddNpc(string name, Vector3 at, State initial = State.Watching, Action<GameObject>? setUp = null, bool brainFirst = false)
    {
        // The brain finds its body whichever of the two was added first; brainFirst shows that it does.
        void Wire(GameObject go)
        {
            var brain = go.GetComponent<AIBehaviour>() ?? go.AddComponent<AIBehaviour>();
            if (go.GetComponent<HumanCharacter>() == null) go.AddComponent<HumanCharacter>();
            brain.initialState = initial;
            setUp?.Invoke(go);
        }
        return brainFirst
            ? AddBody<AIBehaviour>(name, at, Wire, controller: "Person")
            : AddBody<HumanCharacter>(name, at, Wire, controller: "Person").GetComponent<AIBehaviour>()!;
    }
}
