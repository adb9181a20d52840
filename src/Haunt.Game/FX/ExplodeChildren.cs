using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Breaks a whole model apart after <see cref="delay"/>: its own mesh (when it has a <see cref="MeshExploder"/>) and
/// every part under it with one fly into pieces, with a warning buzz, and the broken parts are switched off.
/// </summary>
public class ExplodeChildren : Behaviour
{
    /// <summary>Seconds before it breaks.</summary>
    public float delay;

    private readonly List<MeshExploder> _exploders = new();

    public void Explode() => StartRoutine(ExplodeLater());

    private IEnumerator ExplodeLater()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var own = GetComponent<MeshExploder>();
        own?.Explode();
        if (GameTool.IsVirbal()) GameTool.PlayHaptic(HapticType.Warning);
        _exploders.Clear();
        GameObject.GetComponentsInChildren(_exploders);
        foreach (var exploder in _exploders)
        {
            if (ReferenceEquals(exploder, own)) continue;
            exploder.Explode();
            exploder.GameObject.SetActive(false);
        }
        _exploders.Clear();
        if (own != null) GameObject.SetActive(false);
    }
}
