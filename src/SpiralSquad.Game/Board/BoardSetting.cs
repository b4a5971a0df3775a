using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Board;

/// <summary>The merge board: builds the cells from the shape mask, fills them and owns the level's bot list.</summary>
public class BoardSetting : Behaviour, IContentCheck
{
    public int sizeX = 6;
    public int sizeZ = 6;
    public Cell? cellPrefab;
    public PlayerBotsSetting[] PlayerBotSettings = [];
    public List<PlayerBot> PlayerBotsList = new();

    /// <summary>The most recently built board, [x, z]; places outside the diamond stay none.</summary>
    public static Cell?[,] cellsBoard = new Cell?[0, 0];

    protected override void Start()
    {
        var manager = GameManager.Instance;
        if (manager.Exists()) manager.BoardSetting = this;
        SpawnBoardPlayer();
    }

    public void CheckContent(ICollection<string> faults)
    {
        if (GridType.GetTypeGrid(sizeX) is null) faults.Add($"sizeX is 3, 5 or 7 (it picks the board shape), not {sizeX}");
        if (sizeZ > sizeX) faults.Add($"sizeZ ({sizeZ}) cannot be larger than sizeX ({sizeX})");
        if (cellPrefab is null) faults.Add("the board needs a cell template (cellPrefab)");
    }

    /// <summary>The bot templates by rank; the last is the highest rank.</summary>
    internal static PlayerBot[] RankTemplates => GameManager.Instance?.PlayerBotsPrefab ?? [];

    /// <summary>How many cells this board builds: the diamond's cells in its first sizeZ rows.</summary>
    public int CellCount()
    {
        var mask = GridType.GetTypeGrid(sizeX);
        if (mask is null) return 0;
        var count = 0;
        var rows = Math.Min(Math.Max(sizeZ, 0), mask.GetLength(0));
        for (var i = 0; i < rows; i++)
            for (var j = 0; j < mask.GetLength(1); j++)
                if (mask[i, j] == 1) count++;
        return count;
    }

    /// <summary>The bots' board places when the squad took the field; none during the merge phase.</summary>
    public List<PlayerComponent>? FieldPlaces { get; private set; }

    /// <summary>
    /// Keeps every bot's board place as the squad takes the field: board saves during the fight write these,
    /// so a fallen or frozen bot is never lost from the board file.
    /// </summary>
    public void KeepFieldPlaces()
    {
        PlayerBotsList.RemoveMissing();
        FieldPlaces = new List<PlayerComponent>(PlayerBotsList.Count);
        foreach (var bot in PlayerBotsList)
            if (GetToSaveComponent(bot) is { } place) FieldPlaces.Add(place);
    }

    public void AddNewPlayerPieceList(PlayerBot piece) => PlayerBotsList.Add(piece);

    public void RemovePlayerPieceList(PlayerBot piece) => PlayerBotsList.Remove(piece);

    void SpawnBoardPlayer()
    {
        cellsBoard = new Cell?[Math.Max(sizeX, 0), Math.Max(sizeZ, 0)];
        var mask = GridType.GetTypeGrid(sizeX);
        if (mask is null || !cellPrefab.Exists())
        {
            Log.Error(mask is null
                ? $"{name}: board size {sizeX} has no shape; use 3, 5 or 7."
                : $"{name}: the board has no cell template.");
            return;
        }
        var rows = Math.Min(sizeZ, mask.GetLength(0));
        if (rows < sizeZ) Log.Error($"{name}: sizeZ {sizeZ} is larger than sizeX {sizeX}; only {rows} rows are built.");

        var origin = transform.position;
        var spacing = cellPrefab.transform.localScale;
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < sizeX; j++)
            {
                if (mask[i, j] != 1) continue;
                // The centring term is not scaled, as the level content was laid out against it.
                var position = new Vector3(
                    origin.X + spacing.X * j - (sizeX - 1) * 0.5f,
                    origin.Y,
                    origin.Z + spacing.Z * i - (sizeZ - 1) * 0.5f);
                var cell = Instantiate(cellPrefab, position, Quaternion.Identity, transform);
                cell.SetIndexPositions(j, i);
                cellsBoard[j, i] = cell;
                cell.name = $"Tile - {j}.{i}";
            }
        }
        SpawnPlayerBots(cellsBoard);
        SaveSetting.SaveComponent();
        FitCamera(cellsBoard);
    }

    static void FitCamera(Cell?[,] cells)
    {
        var camera = GameCamera.Instance;
        if (!camera.Exists()) return;
        var corners = new List<Vector3>(cells.Length * 4);
        foreach (var cell in cells)
        {
            if (!cell.Exists()) continue;
            var centre = cell.transform.position;
            var half = cell.transform.lossyScale * 0.5f;
            corners.Add(centre + new Vector3(-half.X, 0f, -half.Z));
            corners.Add(centre + new Vector3(half.X, 0f, -half.Z));
            corners.Add(centre + new Vector3(-half.X, 0f, half.Z));
            corners.Add(centre + new Vector3(half.X, 0f, half.Z));
        }
        camera.FitBoard(corners);
    }

    void SpawnPlayerBots(Cell?[,] cells)
    {
        var save = SaveSetting.LoadComponent();
        if (save._PlayerComponent.Count == 0)
        {
            foreach (var entry in PlayerBotSettings)
            {
                if (entry is null) continue;
                PlaceInitialBot(entry.playerPrefab, cells, entry.indexPosX, entry.indexPosZ);
            }
            return;
        }

        var cards = GameUI.Instance.Exists() ? GameUI.Instance.CardSetting : null;
        if (cards.Exists())
        {
            cards.SetCardComponent(save._CardComponents);
            cards.ActiveCard();
        }
        var templates = RankTemplates;
        var shift = SavedLayoutShift(save._PlayerComponent, cells);
        // A damaged or hand-made file can hold thousands of such entries: one line per reason, not per bot.
        var unknownRanks = new SortedSet<int>();
        var withoutTemplate = 0;
        var withoutCell = 0;
        foreach (var entry in save._PlayerComponent)
        {
            if (entry is null) continue;
            var rank = entry.RankPiece;
            var template = (uint)rank < (uint)templates.Length ? templates[rank] : null;
            if (!template.Exists())
            {
                withoutTemplate++;
                unknownRanks.Add(rank);
                continue;
            }
            if (!PlaceSavedBot(template, cells, entry.XPosition + shift.x, entry.ZPosition + shift.z)) withoutCell++;
        }
        if (withoutTemplate > 0)
            Log.Warning($"{name}: {withoutTemplate} saved bot(s) skipped: no template for rank {string.Join(", ", unknownRanks.Take(10))}{(unknownRanks.Count > 10 ? ", ..." : "")}.");
        if (withoutCell > 0) Log.Warning($"{name}: {withoutCell} saved bot(s) skipped: the board has no free cell for them.");
    }

    /// <summary>
    /// A board saved on a smaller diamond (the levels grow from 3 × 3 to 7 × 7) is centred on this one,
    /// so the player's layout comes along whole. No shift when every saved cell exists here.
    /// </summary>
    (int x, int z) SavedLayoutShift(List<PlayerComponent> saved, Cell?[,] cells)
    {
        if (saved.TrueForAll(e => e is null || CellAt(cells, e.XPosition, e.ZPosition).Exists())) return (0, 0);
        foreach (var size in (ReadOnlySpan<int>)[3, 5])
        {
            if (size >= sizeX || size > sizeZ) break;
            var mask = GridType.GetTypeGrid(size)!;
            if (saved.TrueForAll(e => e is null || ((uint)e.XPosition < (uint)size && (uint)e.ZPosition < (uint)size && mask[e.ZPosition, e.XPosition] == 1)))
                return ((sizeX - size) / 2, (sizeZ - size) / 2);
        }
        return (0, 0);
    }

    /// <summary>A saved bot whose cell is missing or taken goes to the first free cell; only a full board drops it.</summary>
    /// <summary>Places a saved bot on its cell, or on the first free one; false when the board has no room left.</summary>
    bool PlaceSavedBot(PlayerBot template, Cell?[,] cells, int x, int z)
    {
        var cell = CellAt(cells, x, z);
        if (!cell.Exists() || cell.playerBot.Exists())
        {
            var free = FirstFreeCell();
            if (!free.Exists()) return false;
            Log.Info($"{name}: saved bot of rank {template.rank} moved from {x}.{z} to {free.indexPosX}.{free.indexPosZ}: its cell {(cell.Exists() ? "is taken" : "is not on this board")}.");
            cell = free;
        }
        var bot = Instantiate(template);
        AddNewPlayerPieceList(bot);
        cell.SetChessPieceToCell(bot);
        return true;
    }

    static Cell? CellAt(Cell?[,] cells, int x, int z) =>
        (uint)x < (uint)cells.GetLength(0) && (uint)z < (uint)cells.GetLength(1) ? cells[x, z] : null;

    /// <summary>Instantiates an initial bot onto its cell, skipping (and logging) an entry whose cell is missing or taken.</summary>
    void PlaceInitialBot(PlayerBot? template, Cell?[,] cells, int x, int z)
    {
        var cell = CellAt(cells, x, z);
        if (!template.Exists())
        {
            Log.Warning($"{name}: initial bot at {x}.{z} skipped: it has no template.");
            return;
        }
        if (!cell.Exists() || cell.playerBot.Exists())
        {
            Log.Warning($"{name}: initial bot of rank {template.rank} skipped: cell {x}.{z} {(cell.Exists() ? "is taken" : "is not on the board")}.");
            return;
        }
        var bot = Instantiate(template);
        AddNewPlayerPieceList(bot);
        cell.SetChessPieceToCell(bot);
    }

    /// <summary>Places a bought rank-0 bot on the first free cell and charges for it; a full board does nothing.</summary>
    public void BuyNewPlayerBot()
    {
        var target = FirstFreeCell();
        var templates = RankTemplates;
        var ui = GameUI.Instance;
        var data = GameData.Instance;
        if (!target.Exists() || templates.Length == 0 || !templates[0].Exists() || !ui.Exists() || !data.Exists()) return;

        var bot = Instantiate(templates[0]);
        AddNewPlayerPieceList(bot);
        target.SetChessPieceToCell(bot);
        bot.ScaleIncrease();
        bot.SpawnEffect("merge");

        if (data.FreeBuy) ui.AddPrice();
        else ui.RemoveCoins();
        ui.AddPrice();
        data.FreeBuy = false;
    }

    static Cell? FirstFreeCell()
    {
        // The cell a dragged bot was lifted from is its home until the release, not a free place.
        var controller = GameManager.Instance?.PlayerController;
        var home = controller.Exists() && controller.selectPlayerBot.Exists() ? controller.selectFirstCell : null;
        var cells = cellsBoard;
        for (var z = 0; z < cells.GetLength(1); z++)
        {
            for (var x = 0; x < cells.GetLength(0); x++)
            {
                var cell = cells[x, z];
                if (cell.Exists() && !cell.playerBot.Exists() && cell != home) return cell;
            }
        }
        return null;
    }

    /// <summary>
    /// The save entry of one bot: its cell, or, while a drag has lifted it, the cell it was picked from,
    /// so a save in the middle of a drag never loses it. None for a bot that stands nowhere.
    /// </summary>
    public PlayerComponent? GetToSaveComponent(PlayerBot bot)
    {
        if (bot.currentCell.Exists() && bot.currentCell.playerBot == bot) return bot.currentCell.GetToSaveComponent();
        var controller = GameManager.Instance.Exists() ? GameManager.Instance.PlayerController : null;
        if (controller.Exists() && controller.selectPlayerBot == bot && controller.selectFirstCell.Exists())
        {
            var home = controller.selectFirstCell;
            return new PlayerComponent { XPosition = home.indexPosX, ZPosition = home.indexPosZ, RankPiece = bot.rank };
        }
        return null;
    }
}
