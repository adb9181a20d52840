using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.FX;

/// <summary>
/// The hub for level effects: the ghost out of the way unless a test puts it somewhere, the coins of the level counted,
/// haptic pulses recorded, a floor to drop things on, and the morph particles' template.
/// </summary>
internal sealed class EffectsWorld : HubWorld
{
    public EffectsWorld(Vector3? ghostAt = null)
        : base(new HubOptions { GhostAt = ghostAt ?? new Vector3(0, 0, -30) })
    {
        Haptics = new RecordingHaptics();
        World.Services.Register<IHaptics>(Haptics);
        var currencies = World.CreateObject("Currencies").AddComponent<CurrenciesManager>();
        Game.currenciesManager = currencies;
        MorphTemplate = World.CreateDetached("MorphParticles").AddComponent<ParticleSystem>();
        MorphTemplate.playOnAwake = false;
        MorphTemplate.looping = false;
        Fx.morphingParticles = MorphTemplate;
        this.Frames(1);
    }

    public RecordingHaptics Haptics { get; }

    public ParticleSystem MorphTemplate { get; }

    public int LevelCoins => Game.currenciesManager!.coinsThisLevel;

    /// <summary>A wide static floor with its top at y = 0.</summary>
    public GameObject AddFloor() => AddBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));

    /// <summary>An object in the level with <typeparamref name="T"/>; <paramref name="setUp"/> runs on it before it wakes.</summary>
    public T Add<T>(string name, Vector3 at, Action<GameObject>? setUp = null) where T : Component, new()
    {
        var go = World.CreateDetached(name);
        go.Transform.Position = at;
        setUp?.Invoke(go);
        var c = go.GetComponent<T>() ?? go.AddComponent<T>();
        World.Scenes.ActiveScene.AddRoot(go);
        return c;
    }

    /// <summary>A child object under <paramref name="parent"/> at a local position.</summary>
    public GameObject Child(GameObject parent, string name, Vector3 local = default)
    {
        var go = World.CreateDetached(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>Copies of a template's name in the scene's roots.</summary>
    public int RootsNamed(string prefix)
    {
        var n = 0;
        foreach (var go in World.Scenes.ActiveScene.RootObjects)
            if (go.Name.StartsWith(prefix, StringComparison.Ordinal)) n++;
        return n;
    }
}
