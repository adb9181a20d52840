using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A control panel whose lamps twinkle at random: from <see cref="startTime"/> after start, every <see cref="interval"/>, each lamp in turn is switched on or off by a coin toss.</summary>
public class ControlAnimateLights : Behaviour
{
    public List<ButtonLamp> controls = new();

    public float interval = 1f;

    public float startTime = 1f;

    /// <summary>The last toss: 1 on, 0 off.</summary>
    [RuntimeState] public int result;

    protected override void Start() => StartRoutine(Twinkle());

    private IEnumerator Twinkle()
    {
        yield return new WaitForSeconds(startTime);
        var wait = new WaitForSeconds(interval);
        while (true)
        {
            for (var i = 0; i < controls.Count; i++)
            {
                result = World.Random.Range(0, 2);
                if (controls[i] != null) controls[i].on = result == 1;
            }
            yield return wait;
        }
    }
}
