using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Marks a panel that Escape closes. While the panel is shown it is on the run's list of open panels (the
/// advert panels outlive scene loads, so the list does too); Escape runs <see cref="onBack"/> of the one shown
/// last, which is the one on top. What closing means is the panel's own business: the pause panel resumes, a
/// result screen goes home, a prompt says no.
/// </summary>
public sealed class BackPanel : Behaviour
{
    /// <summary>What Escape does to this panel; normally it hides it.</summary>
    public EventList onBack = new();

    private sealed class OpenPanels
    {
        public readonly List<BackPanel> shown = new();
    }

    private static List<BackPanel> Shown(GameWorld world) => GameSession.Of(world).Slot<OpenPanels>().shown;

    /// <summary>The panel shown last that is still shown, or null when no panel is open.</summary>
    public static BackPanel? Topmost(GameWorld world)
    {
        var shown = Shown(world);
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            var p = shown[i];
            if (p.IsActiveAndEnabled) return p;
            shown.RemoveAt(i);
        }
        return null;
    }

    protected override void OnEnable()
    {
        var shown = Shown(World);
        shown.Remove(this);
        shown.Add(this);
    }

    protected override void OnDisable() => Shown(World).Remove(this);

    /// <summary>Closes the panel as Escape would.</summary>
    public void Close()
    {
        World.Log.Info($"back: {GameObject.Name}");
        onBack.Invoke();
    }
}
