using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A small show: one switch sets every figure under <see cref="characters"/> moving ("isIdle" off) or still.</summary>
public sealed class DemoController : Behaviour
{
    public const string IdleParameter = "isIdle";

    public GameObject? characters;

    public void toggleChange(bool toggle)
    {
        if (characters == null) return;
        var t = characters.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponent<Animator>()?.SetBool(IdleParameter, !toggle);
    }
}
