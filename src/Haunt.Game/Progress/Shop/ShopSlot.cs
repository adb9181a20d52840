using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The state a shop slot shows. <see cref="Unlocking"/> is never entered: the roll has a panel of its own.</summary>
public enum SlotState
{
    Unlocked = 0,
    Locked = 1,
    Unlocking = 2,
}

/// <summary>One skin in the shop: its icon on a locked or unlocked background; pressing it tells the shop.</summary>
public sealed class ShopSlot : Behaviour
{
    public string lockedItemBGSprite = "";
    public string unlockedItemBGSprite = "";
    public string unlockingItemBGSprite = "";
    public Image? itemBackgroundImage;
    public Image? itemIcon;

    /// <summary>Shown on the slot of the skin being worn.</summary>
    public GameObject? wornMark;

    /// <summary>A padlock over the icon while the skin is not owned.</summary>
    public GameObject? lockedMark;

    [RuntimeState] public SlotState currentState = SlotState.Locked;
    [RuntimeState] public SkinItemData? relatedData;
    [RuntimeState] public ShopManager? parentShop;

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(OnItemPress);

    public void SetupItem(ShopManager shop, SkinItemData item)
    {
        parentShop = shop;
        relatedData = item;
        if (item.isUnlocked) SetAsUnlock();
        else
        {
            currentState = SlotState.Locked;
            if (itemBackgroundImage != null) itemBackgroundImage.sprite = lockedItemBGSprite;
            lockedMark?.SetActive(true);
        }
        if (itemIcon != null) itemIcon.sprite = item.Icon;
    }

    public void SetAsUnlock()
    {
        currentState = SlotState.Unlocked;
        if (itemBackgroundImage != null) itemBackgroundImage.sprite = unlockedItemBGSprite;
        lockedMark?.SetActive(false);
    }

    /// <summary>Shows or hides the worn mark.</summary>
    public void ShowWorn(bool worn) => wornMark?.SetActive(worn);

    public void OnItemPress()
    {
        if (relatedData != null) parentShop?.OnItemPress(relatedData);
    }
}
