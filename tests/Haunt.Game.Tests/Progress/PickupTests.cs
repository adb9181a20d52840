/*
 * Plays pickups through real physics and frame steps, and reads the outcome from the level's coin
 * counter, the spawned effects and the objects' active state. PickupRun loads the treasure room
 * without its automatic player; a test then places a coin, burst or chest and either slides a body
 * into it or calls its method directly. Effects are recognised by the name that copies of a
 * template receive. Frames have to be run between an action and its check wherever physics,
 * start-up or the lid's swing is involved. The last test lets the automatic player finish the room
 * instead.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Progress;

/// <summary>Coins, rolling coins, power-ups and chests, in the shipped gameplay scene with the shipped prefabs.</summary>
public class PickupTests
{
    /// <summary>The treasure room, left alone; objects are added where the tests need them.</summary>
    private sealed class PickupRun : IWorldRun, IDisposable
    {
        private readonly LevelRun _run = new(6, autoplay: false);

        /// <summary>
        /// Frames is an extension method on IWorldRun, hence the explicit "this". Two frames pass
        /// before a test touches the level, so objects have begun running by then.
        /// </summary>
        public PickupRun() => this.Frames(2);

        public GameWorld World => _run.World;
        public GameManager Game => _run.Game;
        public int LevelCoins => Game.currenciesManager!.coinsThisLevel;

        /// <summary>
        /// Objects are parented to the current level, so they belong to its hierarchy like the
        /// pieces placed there by the scene.
        /// </summary>
        public GameObject Spawn(string prefab, Vector3 at) =>
            World.Instantiate(World.Resources.Load<GameObject>(prefab), at, Quaternion.Identity, Game.currentLevel!.Transform);

        /// <summary>A body pushed along by physics, on a layer of our choosing.</summary>
        public Rigidbody Body(string layer, Vector3 at)
        {
            var go = World.CreateObject("Body");
            go.Layer = World.Layers.NameToLayer(layer);
            go.Transform.Position = at;
            go.AddComponent<SphereCollider>().radius = 0.35f;
            var rb = go.AddComponent<Rigidbody>();
            // Without gravity, and with its height and rotation locked, the body stays at the
            // height it was given and passes through the pickup instead of dropping away from it.
            rb.useGravity = false;
            rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            return rb;
        }

        /// <summary>
        /// Moves in equal steps of one frame each, so the body cannot jump over a small trigger: 2
        /// units in the default second is 60 steps of about 0.033. The last step has a fraction of
        /// 1 and lands exactly on the target. A duration under one sixtieth of a second gives no
        /// steps and no movement.
        /// </summary>
        public void SlideTo(Rigidbody body, Vector3 to, float seconds = 1f)
        {
            var from = body.Position;
            var frames = (int)(seconds * 60);
            for (var i = 1; i <= frames; i++)
            {
                body.MovePosition(Vector3.Lerp(from, to, i / (float)frames));
                this.Frames(1);
            }
        }

            public void Dispose() => _run.Dispose();
    }

    [Fact]
    public void ACoinIsCollectedByWhateverTouchesItAndOnlyOnce()
    {
        using var run = new PickupRun();
        var coin = run.Spawn("Prefabs/Level/Coin", new Vector3(2.5f, 0, -8));
        var npc = run.Body("Characters", new Vector3(2.5f, 0.55f, -10));
        run.SlideTo(npc, new Vector3(2.5f, 0.55f, -8));
        Assert.False(coin.ActiveSelf);
        Assert.Equal(1, run.LevelCoins);
        // The body leaves and returns over the same spot, so a collected coin that still reacted
        // to touch would raise the count to 2.
        run.SlideTo(npc, new Vector3(2.5f, 0.55f, -10));
        run.SlideTo(npc, new Vector3(2.5f, 0.55f, -8));
        Assert.Equal(1, run.LevelCoins);
        Assert.Equal(0, GamePrefs.Of(run.World).GetInt(PrefsKeys.CurrentCoins, 0)); // credited only on the win screen
    }

    /// <summary>
    /// The 3D and 2D coins take different physics callbacks, so each is paired with vibration on
    /// and off to show that the same pickup effects follow.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)] // the side-view games
    [InlineData(true, false)]
    public void CollectingACoinSparklesWhereItLayFiresItsLevelListOnceAndPulsesWhenVibrationIsOn(bool sideView, bool vibration)
    {
        using var run = new PickupRun();
        var haptics = new RecordingHaptics();
        run.World.Services.Register<IHaptics>(haptics);
        GamePrefs.Of(run.World).SetInt(PrefsKeys.IsVibrationOn, vibration ? 1 : 0);
        var sparkle = run.Game.fxManager!.coinPickup!.GameObject.Name + "(Clone)";
        // The level may already contain sparkles of this name, so the check below compares against
        // this count instead of expecting exactly one.
        var sparklesBefore = run.World.FindObjectsOfType<ParticleSystem>().Count(p => p.GameObject.Name == sparkle);
        GameObject coin;
        if (sideView)
        {
            coin = run.World.CreateObject("Coin2D");
            coin.Transform.Position = new Vector3(20, 5, 0);
            coin.AddComponent<CircleCollider2D>().isTrigger = true;
            // Kinematic keeps the 2D coin hanging where it was put, so the ball has to come to it.
            coin.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            coin.AddComponent<Coin>();
        }
        else
        {
            coin = run.Spawn("Prefabs/Level/Coin", new Vector3(2.5f, 0, -8));
        }
        var picked = 0;
        coin.GetComponent<Coin>()!.OnPickUp.AddListener(() => picked++);
        run.Frames(1);
        // Cleared after the set-up frame, so that the recorded list holds pulses from the pickup
        // alone.
        haptics.Clear();

        if (sideView)
        {
            var ball = run.World.CreateObject("Ball");
            ball.Transform.Position = new Vector3(20, 7, 0);
            ball.AddComponent<CircleCollider2D>().radius = 0.3f;
            ball.AddComponent<Rigidbody2D>();
            // Nothing pushes the ball; gravity has 60 frames to bring it from height 7 to the coin
            // at height 5.
            run.Frames(60);
        }
        else
        {
            var npc = run.Body("Characters", new Vector3(2.5f, 0.55f, -10));
            run.SlideTo(npc, new Vector3(2.5f, 0.55f, -8));
        }

        Assert.False(coin.ActiveSelf);
        Assert.Equal(1, picked);
        Assert.Equal(vibration ? [HapticType.LightImpact] : [], haptics.Played);
        var sparkles = run.World.FindObjectsOfType<ParticleSystem>().Where(p => p.GameObject.Name == sparkle).ToList();
        Assert.Equal(sparklesBefore + 1, sparkles.Count);
        Assert.Contains(sparkles, p => Vector3.Distance(p.Transform.Position, coin.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void ARollingCoinIsCollectedOnlyByTheGhostsLayer()
    {
        using var run = new PickupRun();
        var burst = run.Spawn("Prefabs/FX/CoinsExplosion", new Vector3(2.5f, 0, -6));
        var explosion = burst.GetComponent<PickupCoinsExplosion>()!;
        // Set before the first frame, which is when the burst throws its coins. With 0 it makes
        // none, and the test can place a single copy of the template itself.
        explosion.numCoins = 0;
        run.Frames(1);
        var template = explosion.coinsWithrigidBody!;
        var coin = run.World.Instantiate(template.GameObject, new Vector3(2.5f, 0.3f, -6), Quaternion.Identity, burst.Transform);
        coin.SetActive(true);
        var rb = coin.GetComponent<Rigidbody>()!;
        // A kinematic coin is neither pushed away nor dropped, so both bodies meet it at the same
        // spot.
        rb.isKinematic = true;
        var npc = run.Body("Characters", new Vector3(2.5f, 0.55f, -8.5f));
        run.SlideTo(npc, new Vector3(2.5f, 0.55f, -6));
        Assert.True(coin.ActiveSelf);
        // The first body is removed so that the coin's disappearance can be put down to the second
        // one, whose layer is the sole relevant difference.
        run.World.Destroy(npc.GameObject);
        var ghostLike = run.Body(RigidBodyCoin.CollectorLayer, new Vector3(2.5f, 0.55f, -8.5f));
        run.SlideTo(ghostLike, new Vector3(2.5f, 0.55f, -6));
        Assert.False(coin.ActiveSelf);
        Assert.Equal(1, run.LevelCoins);
    }

    [Fact]
    public void ABurstKicksEveryCoinUpByTheForceAndSidewaysWithinItsXBound()
    {
        using var run = new PickupRun();
        // Built detached, because the burst fires once it is in a scene and running; its template,
        // force and number have to be set before AddRoot.
        var burstObject = run.World.CreateDetached("Burst");
        burstObject.Transform.Position = new Vector3(0, 1, -6);
        var template = run.World.CreateDetached("Template");
        template.SetActive(false);
        template.Transform.SetParent(burstObject.Transform);
        // A trigger only, so the copies made on one spot do not push each other apart.
        var trigger = template.AddComponent<SphereCollider>();
        trigger.radius = 0.15f;
        trigger.isTrigger = true;
        var body = template.AddComponent<Rigidbody>();
        body.mass = 1f;
        // With mass 1 an upward force of 5 becomes a speed of 5, and without gravity that speed is
        // still unchanged when it is read after the frame.
        body.useGravity = false;
        template.AddComponent<RigidBodyCoin>();
        var burst = burstObject.AddComponent<PickupCoinsExplosion>();
        burst.coinsWithrigidBody = body;
        // The three values differ so that a mixed-up axis shows: y is used as it is, x bounds both
        // sideways axes, and a z speed near 9 would break the range check of 2.01 below.
        burst.force = new Vector3(2, 5, 9);
        burst.numCoins = 12;
        run.World.Scenes.ActiveScene.AddRoot(burstObject);
        run.Frames(1);
        var coins = burstObject.GetComponentsInChildren<RigidBodyCoin>().Where(c => c.GameObject != template).ToList();
        Assert.Equal(12, coins.Count);
        var spread = 0f;
        foreach (var c in coins)
        {
            var v = c.GetComponent<Rigidbody>()!.Velocity;
            Assert.Equal(5f, v.Y, 1);
            Assert.InRange(v.X, -2.01f, 2.01f);
            Assert.InRange(v.Z, -2.01f, 2.01f);
            spread = MathF.Max(spread, MathF.Abs(v.Z));
        }
        Assert.True(spread > 0.3f, "the bound of x, not z, spreads the coins on the forward axis too");
        var velocities = coins.Select(c => c.GetComponent<Rigidbody>()!.Velocity).ToList();
        Assert.True(velocities.Min(v => v.X) < 0f && velocities.Max(v => v.X) > 0f, "coins fly out to both sides");
        Assert.True(velocities.Min(v => v.Z) < 0f && velocities.Max(v => v.Z) > 0f, "coins fly out forwards and backwards");
    }

    /// <summary>A chest or a burst placed without the rest of the level (no effects manager, no coin template) does nothing, quietly.</summary>
    [Theory]
    [InlineData("chest")]
    [InlineData("burst")]
    public void APieceMissingItsReferencesDoesNothing(string piece)
    {
        using var world = new GameWorld();
        var go = world.CreateObject(piece);
        if (piece == "chest")
        {
            // The child gives the chest a lid to swing, so the delayed step that hands out the
            // coin is reached as well.
            world.CreateObject("Lid").Transform.SetParent(go.Transform);
            go.AddComponent<ChestController>();
        }
        else
        {
            go.AddComponent<PickupCoinsExplosion>();
        }
        HeadlessRunner.RunFrames(world, 1);
        go.GetComponent<ChestController>()?.OpenChest();
        // One second outlasts the lid's swing, which is over within 35 frames in the chest test
        // below, so a late error would be in the log by now.
        HeadlessRunner.RunSeconds(world, 1f);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void ABurstOfNoCoinsMakesNothing()
    {
        using var run = new PickupRun();
        var burst = run.Spawn("Prefabs/FX/CoinsExplosion", new Vector3(2.5f, 0, -6));
        burst.GetComponent<PickupCoinsExplosion>()!.numCoins = 0;
        run.Frames(3);
        // The one coin found is the prefab's own switched-off template, which is why inactive
        // objects are searched.
        Assert.Single(burst.GetComponentsInChildren<RigidBodyCoin>(includeInactive: true));
    }

    /// <summary>
    /// Both rows expect one coin: the chest credits a single coin itself, and those thrown by a
    /// burst count when they are collected, not when they appear.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    public void OpeningAChestSwingsTheLidAndAddsOneCoinAtOnce(bool makeCoinsExplosion, int coins)
    {
        using var run = new PickupRun();
        var chest = run.World.Find("Chest")!.GetComponent<ChestController>()!;
        chest.makeCoinsExplosion = makeCoinsExplosion;
        chest.OpenChest();
        run.Frames(20);
        Assert.Equal(0, run.LevelCoins); // the coin comes out when the lid is up
        run.Frames(15);
        Assert.Equal(coins, run.LevelCoins);
        var open = QuaternionX.Euler(ChestController.LidOpenAngle, 0, 0);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. Above 0.9999 the two rotations differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(open, chest.Transform.GetChild(0).LocalRotation)) > 0.9999f);
        var bursts = run.World.FindObjectsOfType<PickupCoinsExplosion>();
        Assert.Equal(makeCoinsExplosion ? 1 : 0, bursts.Length);
        Assert.Contains(CoinsFlownOut(run), p => Vector3.Distance(p, chest.Transform.Position + VectorX.Up) < 1e-3f);
    }

    /// <summary>
    /// Finds the chest's coin effects by the name given to copies of the template and returns where
    /// each one stands.
    /// </summary>
    private static List<Vector3> CoinsFlownOut(PickupRun run)
    {
        var name = run.Game.fxManager!.coinFromObjectEffect!.GameObject.Name + "(Clone)";
        return run.World.FindObjectsOfType<ParticleSystem>().Where(p => p.GameObject.Name == name).Select(p => p.Transform.Position).ToList();
    }

    [Fact]
    public void AChestWithoutALidGivesItsCoinAtOnce()
    {
        using var run = new PickupRun();
        var box = run.World.CreateObject("Crate");
        box.Transform.Position = new Vector3(1, 0, -5);
        var chest = box.AddComponent<ChestController>();
        run.Frames(1);
        // No frame is run between this call and the checks: a chest without a child has nothing to
        // swing and must credit its coin before OpenChest returns.
        chest.OpenChest();
        Assert.Equal(1, run.LevelCoins);
        Assert.Contains(CoinsFlownOut(run), p => Vector3.Distance(p, new Vector3(1, 1, -5)) < 1e-3f);
    }

    [Fact]
    public void TheChestOpensWhenTheGhostPossessesIt()
    {
        using var run = new PickupRun();
        var chest = run.World.Find("Chest")!.GetComponent<ChestController>()!;
        // Raises the possession event directly, so the link from event to opening is tested
        // without steering the ghost to the chest. The 40 frames that follow cover the 35 a lid
        // needs.
        chest.pos!.onGetPossesed.Invoke();
        run.Frames(40);
        Assert.True(run.LevelCoins >= 1);
    }

    [Fact]
    public void APowerUpPlaysItsSparkleAndTheGhostsPowerEffect()
    {
        using var run = new PickupRun();
        var fx = run.Game.fxManager!;
        var power = run.World.CreateDetached("PowerTemplate");
        // The effect is swapped for a bare template, so that the component found under the main
        // character at the end can be traced to a copy made by the pickup.
        fx.overpowerEffect = power.AddComponent<SkinnedMeshVFXSetter>();
        var sparklesBefore = run.World.FindObjectsOfType<ParticleSystem>().Length;
        var pickup = run.Spawn("Prefabs/Level/PowerUp", new Vector3(2.5f, 0, -8));
        run.Frames(1);
        pickup.GetComponent<PowerUp>()!.PickUpEffects();
        run.Frames(1);
        Assert.True(run.World.FindObjectsOfType<ParticleSystem>().Length > sparklesBefore, "the pickup sparkle");
        Assert.NotNull(run.Game.currentMainCharacter!.GetComponentInChildren<SkinnedMeshVFXSetter>());
    }

    [Fact]
    public void ACoinInTheSideViewGamesIsCollectedByATouchOfAnyBody()
    {
        using var run = new PickupRun();
        var coin = run.World.CreateObject("Coin2D");
        coin.Transform.Position = new Vector3(20, 5, 0);
        coin.AddComponent<CircleCollider2D>().isTrigger = true;
        coin.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        coin.AddComponent<Coin>();
        var ball = run.World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(20, 7, 0);
        ball.AddComponent<CircleCollider2D>().radius = 0.3f;
        ball.AddComponent<Rigidbody2D>();
        run.Frames(60);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(1, run.LevelCoins);
    }

    [Fact]
    public void TheTreasureRoomsSolutionCollectsItsCoinsAndTheChests()
    {
        // Autoplay is left on here, unlike in PickupRun, so the room's recorded solution has to
        // win and gather at least 7 coins by itself. The story is added to the failure message to
        // show what the player did.
        using var run = new LevelRun(6);
        Assert.Equal(AutoplayOutcome.Won, run.Play());
        Assert.True(run.Game.currenciesManager!.coinsThisLevel >= 7, $"{run.Game.currenciesManager.coinsThisLevel} coins\n{run.Story}");
    }
}
