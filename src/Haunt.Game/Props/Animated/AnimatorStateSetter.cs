using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Sets one bool of the animator at start: a figure that the level wants sitting, sleeping or dancing from the first frame.</summary>
public class AnimatorStateSetter : Behaviour
{
    /// <summary>The animator's bool parameter.</summary>
    public string stateName = "";

    public bool isChecked;

    protected override void Start() => GetComponent<Animator>()?.SetBool(stateName, isChecked);
}
