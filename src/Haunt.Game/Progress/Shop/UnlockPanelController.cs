using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The random unlock, played as a slot machine: the icon flashes through <see cref="possibleIcons"/>
/// <see cref="possibleItemIterations"/> times, <see cref="itemIterationSpeed"/> apart, then stops on the prize (a
/// skin that was still locked), the frame lights up and the burst behind it grows. The panel cannot be closed until
/// the burst has grown. The prize is kept (and saved) the moment the roll starts, so the coins paid for it never
/// go without it, whatever stops the game during the show.
/// </summary>
public sealed class UnlockPanelController : Behaviour
{
    /// <summary>The burst's size at rest and once a skin is won.</summary>
    public const float FxRestScale = 50f, FxWonScale = 70f;

    public ShopManager? shop;
    public Image? background;
    public Image? unlockSlot;
    public Image? unlockingIcon;
    public string unlockedColorSprite = "";
    [RuntimeState] public string lockedColorSprite = "";
    public Transform? unlockFX;
    public string[] possibleIcons = [];
    public int possibleItemIterations = 15;
    public float itemIterationSpeed = 0.1f;
    [RuntimeState] public bool unlockingSequence;

    /// <summary>Says which skin was won, once it is shown.</summary>
    public Text? prizeName;

    /// <summary>The skin the running (or last) roll gives.</summary>
    [RuntimeState] public SkinItemData? prize;

    private float _backgroundAlpha = 1f;
    private readonly List<SkinItemData> _locked = new();

    protected override void Awake()
    {
        if (background != null) _backgroundAlpha = background.color.a;
    }

    /// <summary>Starts a roll; false (and nothing shown) when no skin is left locked.</summary>
    public bool UnlockRandomItem()
    {
        var catalogue = shop != null && shop.isInitialized ? shop.skinsDataList : GameDataManager.Existing?.skinsList;
        _locked.Clear();
        if (catalogue != null)
            foreach (var s in catalogue)
                if (!s.isUnlocked) _locked.Add(s);
        if (_locked.Count == 0) return false;

        unlockingSequence = true;
        if (unlockSlot != null) lockedColorSprite = unlockSlot.sprite;
        GameObject.SetActive(true);
        prizeName?.GameObject.SetActive(false);
        if (background != null)
        {
            background.color = background.color with { a = 0f };
            World.Tweens.Fade(background, _backgroundAlpha, 0.15f);
        }
        prize = _locked[World.Random.Range(0, _locked.Count)];
        prize.isUnlocked = true;
        GameDataManager.Existing?.SaveItems();
        StartRoutine(Roll(prize));
        return true;
    }

    private IEnumerator Roll(SkinItemData won)
    {
        yield return new WaitForSeconds(0.2f);
        yield return new WaitForSeconds(itemIterationSpeed);
        for (var i = 0; i < possibleItemIterations; i++)
        {
            if (unlockingIcon != null && possibleIcons.Length > 0) unlockingIcon.sprite = possibleIcons[World.Random.Range(0, possibleIcons.Length)];
            yield return new WaitForSeconds(itemIterationSpeed);
        }
        Reveal(won);
    }

    private void Reveal(SkinItemData won)
    {
        if (unlockingIcon != null) unlockingIcon.sprite = won.Icon;
        if (unlockSlot != null) unlockSlot.sprite = unlockedColorSprite;
        won.isUnlocked = true;
        if (prizeName != null)
        {
            prizeName.text = ShopManager.DisplayName(World, won);
            prizeName.GameObject.SetActive(true);
        }
        if (unlockFX != null) World.Tweens.Scale(unlockFX, FxWonScale, 0.2f).OnComplete(() => unlockingSequence = false);
        else unlockingSequence = false;
        shop?.SetSlotStateToUnlocked(won);
        GameDataManager.Existing?.SaveItems();
    }

    /// <summary>Closes the panel, except while a roll is running.</summary>
    public void ClosePanel()
    {
        if (unlockingSequence) return;
        GameObject.SetActive(false);
        if (unlockFX != null) unlockFX.LocalScale = new Vector3(FxRestScale);
        if (unlockSlot != null) unlockSlot.sprite = lockedColorSprite;
    }
}
