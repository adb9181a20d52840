/*
 * Checks the shipped skins as data and as worn models. Shipped starts a whole menu through ShopRun
 * and hands back its catalogue; Skins turns that into one theory row per id, and each row then
 * starts a run of its own. The later tests store a worn skin in the preferences before the level
 * or menu ghost loads, then look at the object hanging on its bones. The last one compares the
 * file written by an unlock with the catalogue in memory.
 */
using System.Text.Json;
using Haunt.Engine;

namespace Haunt.Game.Tests.Progress;

/// <summary>The shipped skins: each one a model, an icon and a name in every language, worn in the levels and the menu.</summary>
public class SkinCatalogueTests
{
    /// <summary>
    /// Starts the menu in the US region because patriot is absent from the CN catalogue. The list
    /// is built before the run is disposed, so callers keep the records after the world has gone.
    /// </summary>
    private static List<SkinItemData> Shipped()
    {
        using var run = new ShopRun(region: "US");
        return run.Catalogue.ToList();
    }

    public static IEnumerable<object[]> Skins() => Shipped().Select(s => new object[] { s.itemID });

    [Fact]
    public void TheCatalogueHasTheDefaultAndTheRegionSkinAndEveryOtherSkinHasAModelOfItsOwn()
    {
        var skins = Shipped();
        Assert.True(skins.Count >= 14, "three pages of skins outside the United States");
        Assert.Contains(skins, s => s.itemID == PrefsKeys.DefaultSkin && s.isUnlocked && s.prefab.Length == 0);
        Assert.Contains(skins, s => s.itemID == DeviceRegion.RegionLockedSkin);
        // The default skin has an empty prefab, so it is left out before prefabs are compared. Two
        // skins sharing a model would make the distinct count smaller than the full count.
        var withModels = skins.Where(s => s.itemID != PrefsKeys.DefaultSkin).ToList();
        Assert.All(withModels, s => Assert.NotEmpty(s.prefab));
        Assert.Equal(withModels.Count, withModels.Select(s => s.prefab).Distinct().Count());
        Assert.Equal(skins.Count, skins.Select(s => s.itemID).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void EachSkinHasItsIconItsNameInBothLanguagesAndItsModelOnTheRightBone(string id)
    {
        // Must be the same region that Skins used: with CN, Single would throw for patriot.
        using var run = new ShopRun(region: "US");
        var skin = run.Catalogue.Single(s => s.itemID == id);
        Assert.True(File.Exists(Path.Combine(LevelRun.ContentRoot, skin.Icon + ".png")), $"{skin.Icon}.png");
        var table = run.World.Services.Get<Localization>().Table;
        foreach (var language in new[] { SupportedLanguages.Chinese, SupportedLanguages.English })
            Assert.True(table.TryGet(ShopManager.SkinWord(id), language, out var text) && text.Length > 0, $"{id} in {language}");

        var ghost = run.DisplayGhost;
        ghost.LoadSkin(skin);
        // A skin without a prefab leaves the ghost bare, so there is no bone or mesh to check.
        if (skin.prefab.Length == 0)
        {
            Assert.Null(ghost.currentSkinObject);
            return;
        }
        var bone = skin.bone == AttachedBone.Head ? ghost.headBone : ghost.bodyBone;
        Assert.Same(bone, ghost.currentSkinObject!.Transform.Parent);
        Assert.NotEmpty(ghost.currentSkinObject.GetComponentsInChildren<MeshRenderer>());
        var model = run.World.Resources.Load<GameObject>(skin.prefab);
        // Fails if attaching the model to the bone zeroes or shifts the offset stored in the
        // prefab.
        Assert.Equal(model.Transform.LocalPosition, ghost.currentSkinObject.Transform.LocalPosition); // its own placement on the bone
    }

    [Theory]
    [InlineData("crown", "Crown")]
    [InlineData("cape", "Cape")]
    [InlineData("classic", null)]
    [InlineData("no_such_skin", null)]
    public void TheGhostOfALevelWearsTheStoredSkin(string worn, string? model)
    {
        // An unknown id must behave like classic: nothing is attached, and the null-conditional
        // below yields the expected null.
        using var run = new LevelRun(new LaunchOptions { Level = 1, Headless = true }, 5,
            w => w.Services.Get<IPreferences>().SetString(PrefsKeys.CurrentSkin, worn));
        HeadlessRunner.RunFrames(run.World, 2);
        var loader = run.Game.currentMainCharacter!.GetComponent<CharacterSkinLoader>()!;
        Assert.Equal(model, loader.currentSkinObject?.Name.Replace("(Clone)", "", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMenuGhostWearsTheStoredSkinAndAPreviewReplacesItWhileLoadingTheWornOneAddsToIt()
    {
        // The callback runs after the preferences are registered and before start-up, so the menu
        // ghost already finds the halo when it loads.
        using var run = new ShopRun(beforeStart: (w, _) => w.Services.Get<IPreferences>().SetString(PrefsKeys.CurrentSkin, "halo"));
        var ghost = run.DisplayGhost;
        Assert.Equal("Halo", run.DisplayedModel);
        var halo = ghost.currentSkinObject!;

        ghost.LoadSkin(run.Catalogue.Single(s => s.itemID == "scarf"));
        run.Frames(1);
        Assert.True(halo.IsDestroyed);
        Assert.Equal("Scarf", run.DisplayedModel);
        Assert.Same(ghost.bodyBone, ghost.currentSkinObject!.Transform.Parent);

        ghost.LoadSkin(); // the worn one, without taking anything off
        run.Frames(1);
        // One child is the scarf from the preview, the other the stored halo put on again; a call
        // that cleared the bones first would leave 1.
        Assert.Equal(2, ghost.headBone!.ChildCount + ghost.bodyBone!.ChildCount);
    }

    [Fact]
    public void TheSkinsFileAfterAnUnlockListsTheWholeCatalogueInOrder()
    {
        using var run = new ShopRun(coins: 50);
        run.Open();
        run.Shop.UnlockRandomItem();
        // Longer than the 1.8 s roll and 0.2 s burst together, so the unlock is finished before
        // the file is read.
        run.Seconds(2.2f);
        using var file = JsonDocument.Parse(File.ReadAllText(run.SkinsFile));
        var items = file.RootElement.GetProperty("Items").EnumerateArray().ToList();
        Assert.Equal(run.Catalogue.Select(s => s.itemID), items.Select(i => i.GetProperty("itemID").GetString()));
        Assert.Equal(run.Catalogue.Select(s => s.isUnlocked), items.Select(i => i.GetProperty("isUnlocked").GetBoolean()));
    }
}
