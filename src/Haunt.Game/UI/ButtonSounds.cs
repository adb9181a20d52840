using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Plays the click on the same object's sound source whenever a button or toggle of the scene (or of a panel
/// that outlives scenes, such as the simulated adverts) takes a click. One per scene.
/// </summary>
public sealed class ButtonSounds : Behaviour
{
    public AudioSource? source;

    private Action<Selectable>? _onClick;

    protected override void Awake() => source ??= GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        _onClick ??= Click;
        World.Ui.ControlClicked += _onClick;
    }

    protected override void OnDisable()
    {
        if (_onClick != null) World.Ui.ControlClicked -= _onClick;
    }

    private void Click(Selectable control)
    {
        if (source != null && !source.IsDestroyed) source.PlayOneShot(source.clip);
    }
}
