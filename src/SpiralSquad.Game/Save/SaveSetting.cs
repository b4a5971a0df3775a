using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Game.Save;

/// <summary>The board save file: what stands on the board and which cards are unlocked.</summary>
public class SaveSetting : Behaviour
{
    public const string FolderName = "/playerData";
    public const string FileName = "PLAYER_COMPONENT.json";

    public static string folderPath = "";
    public static string filePathPlayer = "";

    /// <summary>Set by the first load of the run; until then saving writes nothing.</summary>
    public static bool isLoadProgress;

    protected override void Awake()
    {
        folderPath = SettingsUtils.PersistentDataPath + FolderName;
        filePathPlayer = Path.Combine(folderPath, FileName);
        // A new game scene is a new run.
        isLoadProgress = false;
    }

    /// <summary>The saved board, or an empty record (the board then places its initial bots).</summary>
    public static JsonSave LoadComponent()
    {
        var record = new JsonSave();
        if (DataFiles.Exists(filePathPlayer))
        {
            var saved = DataFiles.ReadOrKeepAside<JsonSave>(filePathPlayer, "board save");
            if (saved is not null)
            {
                foreach (var bot in saved._PlayerComponent)
                    if (bot is not null) record._PlayerComponent.Add(bot);
                foreach (var card in saved._CardComponents)
                    if (card is not null) record._CardComponents.Add(card);
            }
        }
        else DataFiles.CreateFolder(folderPath);
        isLoadProgress = true;
        return record;
    }

    /// <summary>Hands a snapshot of the board's bot list and the card collection to the save writer.</summary>
    public static void SaveComponent()
    {
        if (!isLoadProgress) return;
        var manager = GameManager.Instance;
        var board = manager.Exists() ? manager.BoardSetting : null;
        // Without a board there is nothing to record; writing an empty list would wipe the saved one.
        if (!board.Exists()) return;

        var record = new JsonSave();
        if (board.FieldPlaces is { } field) record._PlayerComponent.AddRange(field);
        else
        {
            var bots = board.PlayerBotsList;
            bots.RemoveMissing();
            foreach (var bot in bots)
            {
                var entry = board.GetToSaveComponent(bot);
                if (entry is not null) record._PlayerComponent.Add(entry);
                else Log.Warning($"Board save: {bot.name} stands on no cell and is not being dragged; left out.");
            }
        }
        var ui = GameUI.Instance;
        if (ui.Exists() && ui.CardSetting.Exists()) record._CardComponents = ui.CardSetting.GetToSaveComponent();
        // A failed write is logged; the board stays as it is in play and the next trigger writes it again.
        DataFiles.Write(filePathPlayer, record, indented: true, "board");
    }
}
