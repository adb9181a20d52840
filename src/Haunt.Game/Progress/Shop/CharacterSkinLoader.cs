using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Puts the worn skin's accessory on a ghost (the player's in a level, the display ghost in the menu), on its head
/// or body bone. The shop calls <see cref="LoadSkin"/> with a skin to preview it.
/// </summary>
public sealed class CharacterSkinLoader : Behaviour
{
    public Transform? headBone;
    public Transform? bodyBone;

    /// <summary>The accessory attached now, if any.</summary>
    [RuntimeState] public GameObject? currentSkinObject;

    protected override void Start()
    {
        var worn = GameDataManager.Existing?.GetCurrentSkinItem();
        if (worn != null && worn.prefab.Length > 0) LoadSkin();
    }

    /// <summary>
    /// Attaches <paramref name="item"/>'s accessory in place of the current one (a skin without a model leaves the
    /// ghost bare), or, without an item, the worn skin's on top of what is there.
    /// </summary>
    public void LoadSkin(SkinItemData? item = null)
    {
        if (item != null && currentSkinObject != null)
        {
            World.Destroy(currentSkinObject);
            currentSkinObject = null;
        }
        var skin = item ?? GameDataManager.Existing?.GetCurrentSkinItem();
        if (skin == null || skin.prefab.Length == 0) return;
        var model = LoadModel(skin.prefab);
        if (model == null) return;
        var bone = (skin.bone == AttachedBone.Head ? headBone : bodyBone) ?? Transform;
        currentSkinObject = World.Instantiate(model, bone, worldPositionStays: false);
    }

    private GameObject? LoadModel(string path)
    {
        if (!World.HasResources || !World.Resources.Exists(path))
        {
            World.Log.WarningOnce($"the skin model \"{path}\" is not in the content; the ghost wears nothing");
            return null;
        }
        return World.Resources.Load<GameObject>(path);
    }
}
