using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A gumball machine: <see cref="Dispense"/> lets out <see cref="nGumballs"/> balls, one every
/// <see cref="dispenseInterval"/> seconds but never more than one a frame, each of a colour picked at random from
/// <see cref="posibleColors"/>.
/// </summary>
public class GumballDispenser : Behaviour
{
    public GameObject? gumballPrefab;

    public int nGumballs = 20;

    /// <summary>Seconds between two balls (at least a frame).</summary>
    public float dispenseInterval = 0.01f;

    public List<Color> posibleColors = new();

    public void Dispense() => StartRoutine(DispenseAll());

    private IEnumerator DispenseAll()
    {
        for (var i = 0; i < nGumballs; i++)
        {
            // A wait always lasts at least one frame, so the defaults let out one ball a frame.
            yield return new WaitForSeconds(dispenseInterval);
            if (gumballPrefab == null) continue;
            var ball = World.Instantiate(gumballPrefab, Transform.Position, Transform.Rotation);
            var look = ball.GetComponentInChildren<MeshRenderer>();
            if (look != null && posibleColors.Count > 0) look.material.color = posibleColors[World.Random.Range(0, posibleColors.Count)];
        }
    }
}
