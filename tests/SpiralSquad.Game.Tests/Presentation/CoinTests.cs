/*
 * Checks coins: the money is credited when ActiveCoin is called, and the flight to the squad
 * afterwards is only for show. Drop makes a coin under the current level, and each test then steps
 * frames until the coin is gone.
 */
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Presentation;

public sealed class CoinTests
{
    static Coin Drop(GameRig game, Vector3 at) =>
        game.Scene.Instantiate(game.Manager.coinPrefab!, at, Quaternion.Identity, game.Store.CurrentLvl!.transform).GetComponent<Coin>()!;

    [Fact]
    public void A_coin_credits_its_value_and_the_level_bonus_at_once_and_ends_its_flight_at_the_squad_wherever_it_went()
    {
        // Level 3 pays one coin more for every coin collected.
        using var game = new GameRig(data => data.WriteProgress("""{"level":3,"levelNumPrefab":2,"freeBuy":false,"handMerge":false}"""));
        game.Frames(2);
        Assert.Equal(1, game.Manager.LevelSetting!.GetCountCoin());
        var money = game.Store.userData.money;
        var squad = game.Manager.FightController!.transform;
        var coin = Drop(game, new Vector3(4f, 0.5f, 6f));

        coin.ActiveCoin(1);
        // A value of 1 and the level bonus of 1 give 2, credited before a frame has passed.
        Assert.Equal((2, money + 2), (coin.countAddCoins, game.Store.userData.money));
        // The squad moves after the coin was started, so a coin that kept its first target would
        // end in the wrong place.
        squad.position = new Vector3(-3f, 0f, 1f);
        var last = coin.transform.position;
        var frames = 0;
        while (coin.Exists())
        {
            // The position is saved before each frame, since the coin can no longer be read once
            // it is gone.
            last = coin.transform.position;
            game.Frames(1);
            Assert.True(++frames < (1f + coin.moveSpeed) * 60f + 3, "a coin worth more than one waits at most 1 s, then flies for its time");
        }

        Assert.True(Vector3.Distance(squad.position, last) < 1e-3f, $"the coin ended at {last}, the squad stands at {squad.position}");
    }

    [Fact]
    public void A_coin_worth_one_leaves_at_once_and_one_with_no_flight_time_goes_without_moving()
    {
        using var game = new GameRig();
        game.Frames(2);
        var start = new Vector3(2f, 0.5f, 3f);
        var coin = Drop(game, start);

        coin.ActiveCoin(1);
        Assert.NotEqual(start, coin.transform.position);

        var still = Drop(game, start);
        // Here moveSpeed is the flight time in seconds, so 0 leaves no flight.
        still.moveSpeed = 0f;
        still.ActiveCoin(1);
        Assert.Equal(start, still.transform.position);
        game.Frames(1);
        Assert.False(still.Exists());
    }
}
