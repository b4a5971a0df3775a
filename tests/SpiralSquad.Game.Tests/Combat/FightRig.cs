using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Combat;

/// <summary>The real game opened on a chosen board, with walkable ground under the arena, ready to press Fight.</summary>
public sealed class FightRig : IDisposable
{
    /// <summary>Level 2 (a 3 × 3 board, no tutorial) holding ranks 0, 2, 5 and 5 on four of its five cells.</summary>
    public const string FourBots =
        """{"_PlayerComponent":[{"XPosition":1,"ZPosition":0,"RankPiece":0},{"XPosition":0,"ZPosition":1,"RankPiece":2},{"XPosition":1,"ZPosition":1,"RankPiece":5},{"XPosition":2,"ZPosition":1,"RankPiece":5}],"_CardComponents":[]}""";

    public FightRig(string? board = null, TestDataFolder? folder = null)
    {
        Game = new GameRig(data =>
        {
            data.WriteProgress("""{"level":2,"levelNumPrefab":1,"freeBuy":false,"handMerge":false}""");
            if (board is not null) data.WriteBoard(board);
        });
        Game.Frames(2);
        WalkableGround();
    }

    public GameRig Game { get; }
    public FightController Squad => Game.Manager.FightController!;
    public List<PlayerBot> Bots => Game.Manager.BoardSetting!.PlayerBotsList;

    /// <summary>An 80 × 80 walkable floor around the origin (the level build clears all navigation data).</summary>
    public void WalkableGround()
    {
        var data = new NavMeshData();
        NavMesh.AddNavMeshData(data);
        var size = new Vector3(80f, 0.2f, 80f);
        NavMesh.UpdateNavMeshData(data, NavMeshBuildSettings.Default,
            [NavMeshBuildSource.Create(NavMeshBuildSourceShape.Box, new Vector3(0f, -0.1f, 0f), size)],
            new Bounds(Vector3.Zero, new Vector3(80f, 20f, 80f)));
    }

    /// <summary>Presses Fight and steps until the squad is in the field and steering; the opening skill menu is closed, no skill taken.</summary>
    public void StartFight()
    {
        Game.Manager.Fight();
        Game.RunUntil(() =>
        {
            if (Game.PanelShown(SpiralSquad.Game.Presentation.GameUI.PanelSkills)) Game.Manager.ActiveSkillsMenu(false);
            return Game.Manager.isFight;
        }, "the squad is in the fight");
    }

    public void Stick(float h, float v) => Game.Manager.Joystick!.SetExternalAxes(new Vector2(h, v));

    public void Dispose() => Game.Dispose();
}
