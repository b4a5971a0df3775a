using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Board;

/// <summary>The drag controller: picks a bot under the pointer, drags it, and places, swaps or merges it.</summary>
public class PlayerController : Behaviour
{
    const float ShakeFade = 0.3f;

    public float distanceToBoard = 100f;
    public float distanceSelectedPosition = 10f;
    public int layerDetect = Physics.AllLayers;
    public PlayerBot? selectPlayerBot;
    public Cell? selectFirstCell;
    public Cell? selectCurrentCell;
    public GameObject? selectedPosition;

    readonly List<Cell> hintPair = new(2);

    protected override void Start()
    {
        if (GameManager.Instance is { } manager) manager.PlayerController = this;
        selectedPosition = new GameObject("SelectedPosition");
        selectedPosition.transform.SetParent(transform, false);
    }

    /// <summary>Press: hides the hints and lifts the bot in the cell under the pointer, if any.</summary>
    public void SelectPlayerBot()
    {
        DeactivatedToMergeEffect();
        var ray = PointerRay();
        MoveDragPoint(ray);
        var cell = Pick(ray);
        if (!cell.Exists() || !cell.playerBot.Exists()) return;
        if (CurrentLevel() == 2 && GameData.Instance is { } data) data.HandMerge = false;
        selectFirstCell = cell;
        selectPlayerBot = cell.GetChessPiece();
    }

    /// <summary>Hold: moves the lifted bot along the pointer ray and colours the cells.</summary>
    public void UpdatePlayerBot()
    {
        if (!selectPlayerBot.Exists()) return;
        var ray = PointerRay();
        MoveDragPoint(ray);
        ColorAll(Cell.ColorNormal);

        var templates = BoardSetting.RankTemplates;
        var highest = templates.Length > 0 && templates[^1].Exists() ? templates[^1].PlayerType : PlayerBotType.None;
        if (selectPlayerBot.PlayerType != highest)
        {
            foreach (var cell in BoardSetting.cellsBoard)
                if (cell.Exists() && cell.playerBot.Exists() && cell.playerBot.PlayerType == selectPlayerBot.PlayerType)
                    cell.SetColorCell(Cell.ColorMergeTarget);
        }
        if (selectFirstCell.Exists()) selectFirstCell.SetColorCell(Cell.ColorSource);

        var hit = Pick(ray);
        if (hit.Exists())
        {
            hit.SetColorCell(Cell.ColorHovered);
            selectCurrentCell = hit;
        }
        selectPlayerBot.transform.position = selectedPosition!.transform.position;
    }

    /// <summary>Release: lands the bot on the last hovered cell (moving, swapping or merging) or back home.</summary>
    public void PlacePlayerBot()
    {
        if (selectPlayerBot.Exists())
        {
            if (!selectCurrentCell.Exists()) ReturnHome();
            else if (selectCurrentCell.isOccupied) MergeOrSwap(selectCurrentCell);
            else
            {
                selectCurrentCell.SetChessPieceToCell(selectPlayerBot);
                // A move is written at once too, so quitting right after it keeps the board as the player left it.
                if (selectCurrentCell != selectFirstCell) SaveSetting.SaveComponent();
            }
        }
        ShowToMergeEffect();
        ColorAll(Cell.ColorNormal);
        ResetValue();
    }

    void MergeOrSwap(Cell target)
    {
        var selected = selectPlayerBot!;
        var other = target.playerBot;
        if (!other.Exists())
        {
            ReturnHome();
            return;
        }
        if (other.PlayerType != selected.PlayerType)
        {
            target.GetChessPiece();
            target.SetChessPieceToCell(selected);
            if (selectFirstCell.Exists()) selectFirstCell.SetChessPieceToCell(other);
            SaveSetting.SaveComponent();
            return;
        }

        var templates = BoardSetting.RankTemplates;
        var newRank = selected.rank + 1;
        if ((uint)newRank >= (uint)templates.Length || !templates[newRank].Exists())
        {
            ReturnHome();
            return;
        }

        var shake = newRank - 0.5f;
        if (GameCamera.Instance.Exists()) GameCamera.Instance.ShakerCamera(shake, shake, ShakeFade, ShakeFade);
        var board = GameManager.Instance?.BoardSetting;
        if (!board.Exists())
        {
            ReturnHome();
            return;
        }
        board.RemovePlayerPieceList(other);
        board.RemovePlayerPieceList(selected);
        target.GetChessPiece();
        Destroy(other.gameObject);
        Destroy(selected.gameObject);
        // The selection goes now: the new bot's card unlock may save the board before this release ends.
        selectPlayerBot = null;

        var merged = Instantiate(templates[newRank], transform.position, Quaternion.Identity);
        merged.ScaleIncrease();
        board.AddNewPlayerPieceList(merged);
        target.SetChessPieceToCell(merged);
        merged.SpawnEffect("merge");
        HapticManager.HapticLight();
        SaveSetting.SaveComponent();
    }

    void ReturnHome()
    {
        if (selectFirstCell.Exists() && selectPlayerBot.Exists()) selectFirstCell.SetChessPieceToCell(selectPlayerBot);
    }

    /// <summary>Shows the hint on the first pair of equal-rank bots and, on the first two levels, the merge hand.</summary>
    public void ShowToMergeEffect()
    {
        FindHintPair(hintPair);
        foreach (var cell in hintPair) cell.ActiveMergeTutorEffect(true);
        var level = CurrentLevel();
        if (level <= 2 && (level != 2 || GameData.Instance?.HandMerge == true) && GameUI.Instance.Exists())
            GameUI.Instance.ActiveHandAnimationMergeTutorial(hintPair);
    }

    public void DeactivatedToMergeEffect()
    {
        foreach (var cell in BoardSetting.cellsBoard)
            if (cell.Exists()) cell.ActiveMergeTutorEffect(false);
        if (CurrentLevel() <= 2 && GameUI.Instance.Exists()) GameUI.Instance.StopHandAnimationMergeTutorial();
    }

    public void ResetValue()
    {
        selectPlayerBot = null;
        selectFirstCell = null;
        selectCurrentCell = null;
    }

    /// <summary>The cells of the first two bots of equal rank, in list order; empty when there is none.</summary>
    void FindHintPair(List<Cell> result)
    {
        result.Clear();
        var board = GameManager.Instance?.BoardSetting;
        if (!board.Exists()) return;
        var bots = board.PlayerBotsList;
        bots.RemoveMissing();
        for (var a = 0; a < bots.Count; a++)
        {
            for (var b = 0; b < bots.Count; b++)
            {
                if (a == b || bots[a].rank != bots[b].rank) continue;
                if (bots[a].currentCell.Exists()) result.Add(bots[a].currentCell!);
                if (bots[b].currentCell.Exists()) result.Add(bots[b].currentCell!);
                return;
            }
        }
    }

    static void ColorAll(int index)
    {
        foreach (var cell in BoardSetting.cellsBoard)
            if (cell.Exists()) cell.SetColorCell(index);
    }

    static int CurrentLevel() => GameData.Instance?.Level ?? 1;

    static Ray PointerRay() => Camera.main!.ScreenPointToRay(Input.mousePosition);

    void MoveDragPoint(Ray ray)
    {
        if (selectedPosition.Exists()) selectedPosition.transform.position = ray.origin + ray.direction * distanceSelectedPosition;
    }

    Cell? Pick(Ray ray) =>
        Physics.Raycast(ray, out var hit, distanceToBoard, layerDetect) ? hit.collider.GetComponentInParent<Cell>() : null;
}
