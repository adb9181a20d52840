using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The scripted-extra brain of a level's bystanders: people who sleep, idle, walk, dance or sit, and react to
/// level events with a fixed repertoire. Other components reach it through these operations; for now it
/// declares only the ones they call. The fade-out is whole (the golem's beam burns people away with it); the
/// rest does nothing yet: its poses and movements come with the bystanders themselves.
/// </summary>
public class HumanoidBehaviours : Behaviour
{
    /// <summary>Seconds a fade-out takes.</summary>
    public const float FadeSeconds = 0.5f;

    private sealed class Holder
    {
        public EventList possessionEventCounter = new();
    }

    /// <summary>Units per physics step when running or following (a crowd's runners are nudged apart at start).</summary>
    public float runSpeed = 1f;

    /// <summary>
    /// Raised by every fade-out; one event for all the humanoids of the level (each humanoid makes a new, empty one
    /// when it is created, so listeners subscribe after the level is built).
    /// </summary>
    public static EventList possessionEventCounter
    {
        get => GameSession.Current.Slot<Holder>().possessionEventCounter;
        set => GameSession.Current.Slot<Holder>().possessionEventCounter = value ?? new EventList();
    }

    protected override void Awake() => possessionEventCounter = new EventList();

    /// <summary>Clears the pose the bystander holds, so a walk or a fright can take over (a path mover calls it as it starts).</summary>
    public virtual void ResetAllStates()
    {
    }

    /// <summary>The bystander slips (a black hole struck them; it fades them out next).</summary>
    public virtual void Slip()
    {
    }

    /// <summary>
    /// The bystander fades away. The body (the first skinned mesh under it) takes the collider with it at once and the
    /// whole bystander is gone for the rest of the level when it has faded; every other part fades alongside. A
    /// bystander with no skinned mesh fades but stays, collider and all.
    /// </summary>
    public virtual void FadeOut()
    {
        possessionEventCounter.Invoke();
        var skinned = GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
        for (var i = 0; i < skinned.Length; i++)
        {
            var material = skinned[i].material;
            if (i == 0)
            {
                var own = GetComponent<Collider>();
                if (own != null) own.enabled = false;
                FadeAlpha(material, Material.ColorProperty).OnComplete(() => GameObject.SetActive(false));
            }
            else
            {
                FadeAlpha(material, Material.ColorProperty);
            }
            FadeEmission(material);
        }
        var plain = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        for (var i = 0; i < plain.Length; i++)
        {
            var material = plain[i].material;
            FadeAlpha(material, Material.ColorProperty);
            FadeEmission(material);
        }
    }

    private Tween FadeAlpha(Material material, string property)
    {
        var to = material.GetColor(property) with { a = 0f };
        return World.Tweens.To(() => material.GetColor(property), c => material.SetColor(property, c), to, FadeSeconds).SetTarget(material);
    }

    private void FadeEmission(Material material) =>
        World.Tweens.To(() => material.GetColor(Material.EmissionColorProperty), c => material.SetColor(Material.EmissionColorProperty, c),
            Color.Clear, FadeSeconds).SetTarget(material);
}
