/*
 * Drives the player's squad through a fight and checks its formation, steering, deaths,
 * resurrections, saving and skill cost. Each test builds its own rig, most of them start the
 * fight, and then they advance the game frame by frame and read the squad's public state. The
 * death tests share a helper that waits until each bot is really gone, because the order of deaths
 * decides the order of resurrection. Bots must be captured before they are killed, since the rig's
 * bot list shrinks as they fall.
 */
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Tests.Combat;

public sealed class SquadTests
{
    [Fact]
    public void Four_bots_stand_on_a_sunflower_spiral_and_no_count_yields_fewer_than_one_point()
    {
        using var fight = new FightRig();
        var squad = fight.Squad;
        squad.distance = 1f;
        squad.radius = 1f;

        // With distance and radius at 1, point i lies at sqrt(i) * (cos i, sin i), with i in
        // radians. Point 2 is 1.4142 * (-0.4161, 0.9093), which rounds to (-0.5885, 1.2859).
        // Rounding to four places allows an exact comparison.
        var points = squad.GetCenterPoints(4).Select(static p => (MathF.Round(p.X, 4), MathF.Round(p.Z, 4))).ToArray();

        Assert.Equal([(0f, 0f), (0.5403f, 0.8415f), (-0.5885f, 1.2859f), (-1.7147f, 0.2444f)], points);
        Assert.Single(squad.GetCenterPoints(0));
        Assert.Single(squad.GetCenterPoints(1));
    }

    [Fact]
    public void Fight_lifts_the_board_bots_into_the_squad_list_itself_and_slides_them_to_their_places()
    {
        using var fight = new FightRig(FightRig.FourBots);
        var board = fight.Game.Manager.BoardSetting!;
        fight.StartFight();

        // Both names must refer to one list object, so a bot added to or removed from one is seen
        // through the other. An equal copy would fail here.
        Assert.Same(board.PlayerBotsList, fight.Squad.playerBotsList);
        Assert.Equal((4, 4), (fight.Squad.maxPlayerBot, fight.Squad.currentPlayerBot));
        Assert.All(fight.Bots, bot => Assert.Same(fight.Squad.transform, bot.transform.parent));
        Assert.All(fight.Bots, bot => Assert.True(bot.GetHealth()!.gameObject.ActiveSelf && bot.GetNavMeshAgent() is not { enabled: false }));
        fight.Game.Frames(120);
        var points = fight.Squad.GetCenterPoints(4);
        for (var i = 0; i < 4; i++)
        {
            var local = fight.Bots[i].transform.localPosition;
            // Only x and z are compared, so the height of a bot does not matter. The tolerance
            // leaves room for a slide that ends just short of its point.
            Assert.True(Vector2.Distance(new(local.X, local.Z), new(points[i].X, points[i].Z)) < 0.011f, $"bot {i} at {local}, its place {points[i]}");
        }
    }

    [Fact]
    public void Health_bars_stay_level_towards_the_camera_while_the_bots_turn()
    {
        using var fight = new FightRig(FightRig.FourBots);
        fight.StartFight();
        var worst = 0f;
        for (var frame = 0; frame < 240; frame++)
        {
            // Sharp turns every few frames, the worst case for a bar that follows its bot's turn.
            var angle = frame / 20 * 2.3f;
            // The integer division holds one direction for 20 frames and then jumps by 2.3
            // radians, about 132 degrees. The 240 frames therefore cover 12 directions.
            fight.Stick(MathF.Cos(angle), MathF.Sin(angle));
            fight.Game.Frames(1);
            // A level bar has its right axis along world x, so the z part of that axis is the sine
            // of its sideways turn. Keeping the maximum catches a turn that lasts a single frame.
            foreach (var bot in fight.Bots) worst = MathF.Max(worst, MathF.Abs(bot.GetHealth()!.transform.right.Z));
        }
        Assert.True(worst < 1e-3f, $"a bar turned sideways by {MathF.Asin(MathF.Min(1f, worst)) * 180f / MathF.PI:0.#} degrees");
    }

    [Theory]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0.11f, 0f, true)]
    [InlineData(0f, -0.1f, false)]
    [InlineData(0f, -0.11f, true)]
    public void Only_a_deflection_beyond_a_tenth_turns_idle_bots_towards_the_way_the_squad_moves(float h, float v, bool turns)
    {
        using var fight = new FightRig(FightRig.FourBots);
        fight.StartFight();
        var bot = fight.Bots[1];
        // The facing is read before the stick moves, so the final angle measures only the turn
        // caused by this deflection.
        var facing = bot.transform.rotation;
        var start = fight.Squad.transform.position;

        fight.Stick(h, v);
        fight.Game.Frames(10);

        Assert.True(Vector3.Distance(start, fight.Squad.transform.position) > 0f, "the squad moves at any deflection");
        // More than one degree counts as a turn, which keeps rounding noise from passing as one.
        // The squad must move in all four cases, so 0.1 separates turning from not turning, not
        // moving from standing.
        Assert.Equal(turns, MathX.Angle(facing, bot.transform.rotation) > 1f);
    }

    [Fact]
    public void At_speed_5_a_full_deflection_for_2_s_moves_the_squad_10_units_and_release_stops_it_at_once()
    {
        using var fight = new FightRig();
        fight.StartFight();
        fight.Squad.speedMove = 5f;
        var start = fight.Squad.transform.position;

        fight.Stick(1f, 0f);
        // At 60 frames a second, 120 frames are 2 s, and 5 units a second give the expected 10.
        fight.Game.Frames(120);
        var moved = fight.Squad.transform.position - start;
        fight.Stick(0f, 0f);
        fight.Game.Frames(1);
        // The resting place is read after one frame with the stick at zero, and the next 30 frames
        // must leave it exactly the same.
        var stopped = fight.Squad.transform.position;
        fight.Game.Frames(30);

        Assert.Equal(10f, moved.X, 3);
        Assert.Equal(0f, moved.Z, 3);
        Assert.Equal(stopped, fight.Squad.transform.position);
    }

    /// <summary>
    /// The damage far exceeds the bots' health, but a bot does not vanish within the call, so the
    /// game runs until it no longer exists. Without that wait, the next death could overlap this
    /// one.
    /// </summary>
    static void Kill(FightRig fight, PlayerBot bot)
    {
        bot.TakeDamage(1_000_000);
        fight.Game.RunUntil(() => !bot.Exists(), $"the rank {bot.rank} bot has died", 5);
    }

    /// <summary>Fight, wait for the shooting (and death watches) to start, then kill ranks 2, 5, 5 in that order.</summary>
    static (Vector3 two, Vector3 firstFive, Vector3 lastFive) ThreeDeaths(FightRig fight)
    {
        fight.StartFight();
        fight.Game.Frames(90);
        // The copy keeps the indices steady while the squad's own list loses bots. The places are
        // read now because the bots will be gone after the kills.
        var bots = fight.Bots.ToArray();
        var places = (bots[1].transform.localPosition, bots[2].transform.localPosition, bots[3].transform.localPosition);
        Kill(fight, bots[1]);
        Kill(fight, bots[2]);
        Kill(fight, bots[3]);
        return places;
    }

    [Fact]
    public void Fallen_bots_come_back_latest_first_as_fresh_bots_where_they_fell_and_never_beyond_a_full_squad()
    {
        using var fight = new FightRig(FightRig.FourBots);
        var (two, _, lastFive) = ThreeDeaths(fight);
        var squad = fight.Squad;
        Assert.Equal((4, 1), (squad.maxPlayerBot, squad.currentPlayerBot));
        // Deaths came in the order 2, 5, 5, and the latest is listed first.
        Assert.Equal([5, 5, 2], squad.rankBotResurrection.ToArray());
        // Raising the survivor's damage lets the later check tell a fresh bot with its template's
        // damage from one that copied a living bot.
        fight.Bots[0].UpdateDamage(50);

        squad.ResurrectionBot(0);
        Assert.Single(fight.Bots);

        squad.ResurrectionBot(1);
        var back = fight.Bots[1];
        Assert.Equal(5, back.rank);
        Assert.Equal(lastFive, back.transform.localPosition);
        Assert.Equal(fight.Game.Manager.PlayerBotsPrefab[5].damage, back.damage);
        Assert.Equal(2, squad.currentPlayerBot);

        // Five are asked for but only two have fallen and not returned, so the squad stops at four
        // and both records end up empty.
        squad.ResurrectionBot(5);
        Assert.Equal([0, 5, 5, 2], fight.Bots.Select(static b => b.rank));
        Assert.Equal(two, fight.Bots[3].transform.localPosition);
        Assert.Equal(4, squad.currentPlayerBot);
        Assert.Empty(squad.rankBotResurrection);
        Assert.Empty(squad.positionBotResurrection);
        fight.Game.Frames(30);
        Assert.False(fight.Game.Core.isGameOver);
        Assert.True(fight.Bots[3].isShoot || fight.Bots[3].lookTarget is null, "a resurrected bot fights");
    }

    [Fact]
    public void A_board_save_during_the_fight_records_every_bot_at_its_board_cell_and_the_next_start_has_them_all()
    {
        string saved;
        using (var fight = new FightRig(FightRig.FourBots))
        {
            ThreeDeaths(fight);
            SaveSetting.SaveComponent();
            var save = JsonRecord.ReadFile<JsonSave>(fight.Game.Data.BoardFile).Value!;
            // Three of the four bots are dead by now, yet each is saved with its own board cell
            // and rank.
            Assert.Equal([(1, 0, 0), (0, 1, 2), (1, 1, 5), (2, 1, 5)], save._PlayerComponent.Select(static b => (b.XPosition, b.ZPosition, b.RankPiece)));
            saved = File.ReadAllText(fight.Game.Data.BoardFile);
        }

        // Quitting here and starting again on that file.
        using var next = new FightRig(saved);
        Assert.Equal([0, 2, 5, 5], next.Bots.Select(static b => b.rank));
    }

    [Fact]
    public void The_last_bot_falling_loses_the_level_once_and_freezes_nothing_left()
    {
        using var fight = new FightRig();
        fight.StartFight();
        fight.Game.Frames(90);
        var attempt = fight.Game.Store.userData.attempt;
        // The loop runs over a copy because each death changes the list.
        foreach (var bot in fight.Bots.ToArray()) Kill(fight, bot);
        fight.Game.RunUntil(() => fight.Game.Core.isGameOver, "the level is lost", 3);

        Assert.True(fight.Game.PanelShown(1));
        // The extra frames give a repeated defeat the chance to raise the attempt count a second
        // time.
        fight.Game.Frames(5);
        Assert.Equal(attempt + 1, fight.Game.Store.userData.attempt);
    }

    [Theory]
    [InlineData(new[] { "choice", "choice", "choice" }, 24f)]
    [InlineData(new[] { "crystal", "choice" }, 9f)]
    [InlineData(new[] { "choice", "crystal", "choice" }, 16f)]
    public void Each_skill_choice_makes_the_next_skill_cost_8_crystals_more_within_1_to_100(string[] steps, float expected)
    {
        using var fight = new FightRig();
        var squad = fight.Squad;
        foreach (var step in steps)
        {
            if (step == "choice") squad.UpExperianceCount();
            else squad.GetExperianceValue();
        }
        // Reading the cost also clamps it to 1 to 100 and keeps the result, so a read is a step of
        // its own. From a start of 0, three choices give 24. A read first lifts 0 to 1, and one
        // choice then gives 9. After one choice the cost is 8, so a read changes nothing and the
        // next choice gives 16.
        Assert.Equal(expected, squad.GetExperianceValue());

        for (var i = 0; i < 20; i++) squad.UpExperianceCount();
        Assert.Equal(100f, squad.GetExperianceValue());
    }
}
