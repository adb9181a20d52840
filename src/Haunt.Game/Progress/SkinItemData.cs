using System.Text.Json.Serialization;

namespace Haunt.Game;

/// <summary>Where a skin's accessory sits on the ghost.</summary>
public enum AttachedBone
{
    Head = 0,
    Body = 1,
}

/// <summary>
/// One skin of the catalogue. The field order is the order of the keys in the skins file; only
/// <see cref="itemID"/> and <see cref="isUnlocked"/> are ever read back from it.
/// </summary>
[Serializable]
public sealed class SkinItemData
{
    /// <summary>Resource path of the picture shown in the shop slot and on the unlock panel.</summary>
    [JsonPropertyOrder(0)]
    public string Icon = "";

    /// <summary>Resource path of the accessory model attached to the ghost; empty for a skin that adds nothing.</summary>
    [JsonPropertyOrder(1)]
    public string prefab = "";

    /// <summary>The skin's unique key ("classic" is the default skin).</summary>
    [JsonPropertyOrder(2)]
    public string itemID = "";

    /// <summary>Display name shown in the shop's title.</summary>
    [JsonPropertyOrder(3)]
    public string name = "";

    /// <summary>Authored and saved, never used by any rule.</summary>
    [JsonPropertyOrder(4)]
    public int probs;

    [JsonPropertyOrder(5)]
    public bool isUnlocked;

    [JsonPropertyOrder(6)]
    public AttachedBone bone;

    public override string ToString() => itemID;
}
