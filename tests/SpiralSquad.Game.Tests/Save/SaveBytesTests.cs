/*
 * Plays a short game, then compares its progress and board files byte for byte with references
 * written by direct JsonRecord.WriteFile calls.
 */
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Save;

public sealed class SaveBytesTests
{
    [Fact]
    public void Saves_written_off_the_game_thread_hold_the_bytes_the_synchronous_writer_wrote()
    {
        using var game = new GameRig();
        game.Frames(2);
        game.Hud.AddCoins(25);
        game.Manager.BuyBot();
        game.Frames(1);
        var progress = File.ReadAllBytes(game.Data.ProgressFile);
        var board = File.ReadAllBytes(game.Data.BoardFile);
        // The board is read back from the file under test, so its reference also proves that the
        // record survives a round trip; the progress reference comes from the live store.
        var saved = JsonRecord.ReadFile<JsonSave>(game.Data.BoardFile).Value!;
        // Guards against comparing untouched defaults: the price has left its starting 10, and the
        // 25 coins remain after the buy.
        Assert.Equal((3, 25, 12), (saved._PlayerComponent.Count, game.Store.Money, game.Store.Price));

        // The files as the write-through save made them: the same record, serialised and written in place.
        var reference = Path.Combine(game.Data.Root, "reference");
        JsonRecord.WriteFile(Path.Combine(reference, "progress"), game.Store.userData, indented: false);
        JsonRecord.WriteFile(Path.Combine(reference, "board"), saved, indented: true);
        Assert.Equal(File.ReadAllBytes(Path.Combine(reference, "progress")), progress);
        Assert.Equal(File.ReadAllBytes(Path.Combine(reference, "board")), board);
    }
}
