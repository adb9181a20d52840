using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The row the terracotta puzzle must clear: a trigger volume that lists the statues inside it. When the last one
/// leaves, the puzzle above it is won (again, if the row fills and empties once more).
/// </summary>
public class TerracotaRowDetector : Behaviour
{
    [RuntimeState] public List<TerracotaPiece> pieceList = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var piece = other.GetComponent<TerracotaPiece>();
        if (piece != null && !pieceList.Contains(piece)) pieceList.Add(piece);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var piece = other.GetComponent<TerracotaPiece>();
        if (piece == null || !pieceList.Remove(piece)) return;
        if (pieceList.Count == 0) GetComponentInParent<TerracotaMinigame>()?.OnMiniGameEnd(true);
    }
}
