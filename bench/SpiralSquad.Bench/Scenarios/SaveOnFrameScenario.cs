using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// What the game thread pays for the saves of one coin credit and of one purchase, in the real game scene
/// saving to a real data folder: the coin's progress save, and the purchase's four progress saves and its
/// board save, without the bought bot's instancing.
/// </summary>
public sealed class SaveOnFrameScenario : IScenario
{
    public string Name => "save-on-frame";

    public void Run()
    {
        using var game = new MergePhaseGame();
        var ui = GameUI.Instance!;
        var data = GameData.Instance!;
        if (GameManager.Instance?.BoardSetting is not { PlayerBotsList.Count: > 0 }) throw new InvalidOperationException("The merge phase did not open with bots on the board.");

        var coin = OpStats.Measure(Name + " (coin credit)", warmup: 50, count: 400, () => ui.AddCoins(1));
        var purchase = OpStats.Measure(Name + " (purchase)", warmup: 50, count: 400, () =>
        {
            // The saves of GameManager.BuyBot after the bot is placed: the charge, the price rise, the free
            // purchase used up, and the board.
            data.userData.money = 1_000;
            data.userData.price = 10;
            ui.RemoveCoins();
            ui.AddPrice();
            data.FreeBuy = false;
            SaveSetting.SaveComponent();
        });
        Console.WriteLine($"{Name}: coin {coin.MedianMicroseconds / 1000:0.000} ms, purchase {purchase.MedianMicroseconds / 1000:0.000} ms median");
    }
}
