using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The skin shop: a panel that slides up over its scene, listing the catalogue on pages of <see cref="itemsPerPage"/>
/// slots. Pressing a skin previews it on the display ghost and, when it is owned, wears it at once. A random unlock
/// costs <see cref="UnlockPrice"/> coins and is rolled on its own panel; a watched video pays
/// <see cref="VideoBonus"/>. The pages are built on the first opening and kept.
/// </summary>
public sealed class ShopManager : Behaviour
{
    public const int UnlockPrice = 50;
    public const int VideoBonus = 25;

    /// <summary>The panel's anchored height when it is shown; it waits as far below when hidden.</summary>
    public const float PanelShownY = 412.5f;

    public Button? bonusButton;
    public Button? unlockButton;
    public CurrenciesManager? currencies;
    public RectTransform? mainPanel;
    public GameObject? deactivateObject;

    /// <summary>The display ghost; it carries a <see cref="CharacterSkinLoader"/>.</summary>
    public Transform? spooky;

    public Transform? spookyShopPosition;
    [RuntimeState] public Vector3 spookyInitialPos;
    public Text? skinTittle;
    public Text? previewLabel;
    public Transform? magneticContainer;
    public UnlockPanelController? unlockController;
    [RuntimeState] public bool isInitialized;
    [RuntimeState] public List<SkinItemData> skinsDataList = new();
    public int itemsPerPage = 6;
    public ShopPage? pagePrefab;
    public ShopSlot? slotPrefab;
    [RuntimeState] public List<ShopSlot> allitems = new();

    /// <summary>The notice shown when a random unlock is asked for with every skin already owned.</summary>
    public GameObject? allUnlockedNotice;

    private Vector3 _titleScale = Vector3.One;

    /// <summary>True once every skin of the catalogue is owned: nothing is left to roll for.</summary>
    public bool AllUnlocked
    {
        get
        {
            foreach (var s in Catalogue)
                if (!s.isUnlocked) return false;
            return true;
        }
    }

    private List<SkinItemData> Catalogue => isInitialized ? skinsDataList : GameDataManager.Existing?.skinsList ?? skinsDataList;

    private int Coins => currencies != null ? currencies.currentCoins : GamePrefs.Of(World).GetInt(PrefsKeys.CurrentCoins, 0);

    protected override void Awake()
    {
        if (skinTittle != null) _titleScale = skinTittle.Transform.LocalScale;
    }

    /// <summary>Builds the pages: ceiling(skins / <see cref="itemsPerPage"/>) of them, the last holding the rest.</summary>
    public void Initialize()
    {
        isInitialized = true;
        allitems = new List<ShopSlot>();
        skinsDataList = GameDataManager.Existing?.skinsList ?? new List<SkinItemData>();
        if (unlockButton != null) unlockButton.interactable = Coins >= UnlockPrice;
        if (bonusButton != null)
        {
            bonusButton.interactable = true;
            bonusButton.onClick.AddListener(OnBonusButtonPress);
        }
        if (pagePrefab == null || slotPrefab == null || magneticContainer == null) return;
        var perPage = Math.Max(1, itemsPerPage);
        var pages = (skinsDataList.Count + perPage - 1) / perPage;
        for (var i = 0; i < pages; i++)
        {
            var page = World.Instantiate(pagePrefab, magneticContainer);
            page.Name = "Page" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var first = i * perPage;
            page.Fill(this, slotPrefab, skinsDataList, first, Math.Min(perPage, skinsDataList.Count - first), perPage, allitems);
        }
        ShowWornMark();
    }

    public void OpenShop()
    {
        if (!isInitialized) Initialize();
        var sdk = SDKManager.Instance;
        sdk.HidenBanner();
        sdk.HidenBigNative();
        sdk.ShowInters();
        if (skinTittle != null)
        {
            var worn = GameDataManager.Existing?.GetCurrentSkinItem();
            if (worn != null) skinTittle.text = DisplayName(World, worn);
            skinTittle.GameObject.SetActive(true);
            var t = skinTittle.Transform;
            t.LocalScale = Vector3.Zero;
            World.Tweens.Scale(t, _titleScale, 0.25f);
        }
        if (spooky != null) spookyInitialPos = spooky.Position;
        mainPanel?.GameObject.SetActive(true);
        deactivateObject?.SetActive(false);
        if (mainPanel != null)
        {
            World.Tweens.Kill(mainPanel);
            mainPanel.anchoredPosition = new Vector2(mainPanel.anchoredPosition.X, -PanelShownY);
            World.Tweens.AnchorPosY(mainPanel, PanelShownY, 0.25f).SetEase(Ease.OutBack);
        }
        if (spooky != null && spookyShopPosition != null)
        {
            World.Tweens.Kill(spooky);
            World.Tweens.Move(spooky, spookyShopPosition.Position, 0.25f);
        }
    }

    public void CloseShop()
    {
        SDKManager.Instance.ShowBanner("0");
        skinTittle?.GameObject.SetActive(false);
        if (spooky != null)
        {
            World.Tweens.Kill(spooky);
            World.Tweens.Move(spooky, spookyInitialPos, 0.35f);
        }
        deactivateObject?.SetActive(true);
        if (mainPanel != null)
        {
            var panel = mainPanel;
            World.Tweens.Kill(panel);
            World.Tweens.AnchorPosY(panel, -PanelShownY, 0.25f).SetEase(Ease.InBack)
                .OnComplete(() => panel.GameObject.SetActive(false));
        }
        previewLabel?.GameObject.SetActive(false);
        GameDataManager.Existing?.SaveItems();
    }

    /// <summary>A slot was pressed: its name is typed into the title, an owned skin is worn, and either is shown on the display ghost.</summary>
    public void OnItemPress(SkinItemData item)
    {
        if (skinTittle != null) TextTyping.Type(skinTittle, DisplayName(World, item), 0.25f);
        if (item.isUnlocked)
        {
            GameDataManager.Existing?.SetCurrentSkinItem(item);
            ShowWornMark();
        }
        previewLabel?.GameObject.SetActive(!item.isUnlocked);
        spooky?.GetComponentInChildren<CharacterSkinLoader>(includeInactive: true)?.LoadSkin(item);
    }

    /// <summary>The slot of the won skin shows it as owned.</summary>
    public void SetSlotStateToUnlocked(SkinItemData item)
    {
        foreach (var slot in allitems)
            if (slot.relatedData != null && slot.relatedData.itemID == item.itemID) slot.SetAsUnlock();
    }

    public void OnBonusButtonPress()
    {
        ChannelSdkInterface.Instance.OnRewardVideo = code =>
        {
            if (code == "1") OnVideoSeen();
        };
        SDKManager.Instance.ShowReward();
    }

    /// <summary>The video was watched: the bonus is paid, and once the balance buys an unlock the unlock button says so.</summary>
    public void OnVideoSeen()
    {
        // The result may come after the menu has gone (a scene change during the video): the coins are paid anyway.
        if (Component.IsAlive(currencies)) currencies!.AddCurrency(VideoBonus);
        else
        {
            var prefs = GamePrefs.Of(World);
            prefs.SetInt(PrefsKeys.CurrentCoins, prefs.GetInt(PrefsKeys.CurrentCoins, 0) + VideoBonus);
        }
        if (IsDestroyed || !Component.IsAlive(unlockButton) || Coins < UnlockPrice) return;
        unlockButton!.interactable = true;
        World.Tweens.Scale(unlockButton.Transform, 0.2f, 0.1f).SetRelative().SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>
    /// Buys a random unlock when the balance allows. With every skin already owned there is nothing to win: the coins
    /// stay and the notice says so (the button stays, so a press is answered rather than ignored). A roll in progress
    /// is not bought twice.
    /// </summary>
    public void UnlockRandomItem()
    {
        if (unlockController == null || unlockController.unlockingSequence) return;
        if (AllUnlocked)
        {
            World.Log.Info("every skin is unlocked already: nothing to roll for");
            allUnlockedNotice?.SetActive(true);
            return;
        }
        if (!Version.IsEditor() && Coins < UnlockPrice) return;
        // The roll keeps the prize before the coins go, so a purchase is never lost half-way.
        if (!unlockController.UnlockRandomItem()) return;
        if (currencies != null) currencies.RemoveCurrency(UnlockPrice);
        else GamePrefs.Of(World).SetInt(PrefsKeys.CurrentCoins, Coins - UnlockPrice);
    }

    private void ShowWornMark()
    {
        var worn = GamePrefs.Of(World).GetString(PrefsKeys.CurrentSkin, PrefsKeys.DefaultSkin);
        foreach (var slot in allitems) slot.ShowWorn(slot.relatedData?.itemID == worn);
    }

    /// <summary>A skin's name in the current language: the text table's "Skin_" + id, else the catalogue's name.</summary>
    public static string DisplayName(GameWorld world, SkinItemData item)
    {
        var table = world.Services.TryGet<Localization>();
        var word = SkinWord(item.itemID);
        return table != null && table.Table.Contains(word) ? table.Get(word) : item.name;
    }

    /// <summary>The text table's word for a skin's name.</summary>
    public static string SkinWord(string itemID) => "Skin_" + itemID;
}
