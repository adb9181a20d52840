using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// One page of the shop: it makes a slot for each of its skins and sets them out in rows of three, filling the page
/// from the top left.
/// </summary>
public sealed class ShopPage : Behaviour
{
    public const int Columns = 3;

    /// <summary>
    /// Makes slots for <paramref name="count"/> skins of the catalogue from <paramref name="first"/> on, in order, and
    /// adds them to <paramref name="into"/>. <paramref name="perPage"/> decides the rows, so a short last page keeps the
    /// slot size of a full one.
    /// </summary>
    public void Fill(ShopManager shop, ShopSlot slotPrefab, IReadOnlyList<SkinItemData> catalogue, int first, int count, int perPage, List<ShopSlot> into)
    {
        var rows = Math.Max(1, (perPage + Columns - 1) / Columns);
        for (var i = 0; i < count; i++)
        {
            var slot = World.Instantiate(slotPrefab, Transform);
            Place(slot.GetComponent<RectTransform>(), i, rows);
            slot.SetupItem(shop, catalogue[first + i]);
            into.Add(slot);
        }
    }

    private static void Place(RectTransform? rt, int index, int rows)
    {
        if (rt == null) return;
        var column = index % Columns;
        var row = index / Columns;
        var centre = new Vector2((column + 0.5f) / Columns, 1f - (row + 0.5f) / rows);
        rt.anchorMin = centre;
        rt.anchorMax = centre;
        rt.anchoredPosition = Vector2.Zero;
    }
}
