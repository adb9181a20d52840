using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Runs the haunted house once it is built: its upgradeable sets (found among the house's children, inactive ones
/// included) show their upgrade panels in design mode, and a burst marks each upgrade. On the desktop the H key
/// switches design mode.
/// </summary>
public sealed class HouseManager : Behaviour
{
    public const KeyCode DesignModeKey = KeyCode.H;

    public List<UpgradeableSet> upgradeableSets = new();
    public ParticleSystem? specificUpgradeEffect;
    public bool isOnDesignMode;
    public GameObject? designCamera;

    protected override void OnEnable()
    {
        var sdk = SDKManager.Instance;
        sdk.ShowBanner("0");
        sdk.ShowInters();
    }

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(DesignModeKey)) return;
        isOnDesignMode = !isOnDesignMode;
        EnableDesignMode(isOnDesignMode);
    }

    public void EnableDesignMode(bool enabled)
    {
        foreach (var set in GetComponentsInChildren<UpgradeableSet>(includeInactive: true)) set.ShowUIIfNeeded(enabled);
    }

    public void MakeUpgradeEffect(Vector3 position)
    {
        if (specificUpgradeEffect == null) return;
        specificUpgradeEffect.Transform.Position = position;
        specificUpgradeEffect.Play();
    }

    /// <summary>The burst where a set stands (level event lists pass the set).</summary>
    public void MakeUpgradeEffect(Transform at) => MakeUpgradeEffect(at.Position);
}
