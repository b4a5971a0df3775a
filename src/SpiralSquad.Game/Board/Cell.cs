using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Board;

/// <summary>One board cell: holds at most one bot and shows a highlight colour and a merge hint.</summary>
public class Cell : Behaviour, IContentCheck
{
    /// <summary>Highlight indices: normal, under the finger, where the dragged bot came from, a merge target.</summary>
    public const int ColorNormal = 0;
    public const int ColorHovered = 1;
    public const int ColorSource = 2;
    public const int ColorMergeTarget = 3;

    public int indexPosX;
    public int indexPosZ;
    public PlayerBot? playerBot;
    public Transform? positionPlayerBot;
    public Color[] colors = [];
    /// <summary>The cell's highlight plate; its second material carries the highlight colour.</summary>
    public Renderer? mesh;
    public GameObject? effectMergeTutor;
    public bool isOccupied;

    /// <summary>The highlight index last set, for drawing and tests.</summary>
    public int ColorIndex { get; private set; }

    protected override void Awake()
    {
        isOccupied = false;
        SetColorCell(ColorNormal);
    }

    public void CheckContent(ICollection<string> faults)
    {
        if (colors.Length <= ColorMergeTarget) faults.Add($"a cell needs {ColorMergeTarget + 1} highlight colours (normal, hovered, source, merge target), not {colors.Length}");
        if (mesh is null || mesh.materials.Length < 2) faults.Add("a cell's mesh needs a renderer with two materials; the second carries the highlight");
    }

    public void SetChessPieceToCell(PlayerBot bot)
    {
        playerBot = bot;
        isOccupied = true;
        bot.transform.SetParent(transform, true);
        bot.transform.localPosition = positionPlayerBot.Exists() ? positionPlayerBot.localPosition : Vector3.Zero;
        bot.currentCell = this;
        bot.ActiveShadow(true);
    }

    /// <summary>Takes the bot off the cell, leaving it where it stands under the board.</summary>
    public PlayerBot GetChessPiece()
    {
        var bot = playerBot ?? throw new InvalidOperationException($"{name} holds no bot.");
        bot.ActiveShadow(false);
        bot.transform.SetParent(transform.parent, true);
        bot.currentCell = null;
        isOccupied = false;
        playerBot = null;
        return bot;
    }

    /// <summary>
    /// Puts highlight <paramref name="index"/> into the mesh's second material. The window draws a renderer's
    /// first material, so the mesh (the cell's highlight plate) shows it there too.
    /// </summary>
    public void SetColorCell(int index)
    {
        ColorIndex = index;
        if (!mesh.Exists() || mesh.materials.Length < 2 || (uint)index >= (uint)colors.Length) return;
        mesh.materials[1] = colors[index];
        mesh.materials[0] = colors[index];
    }

    public void ActiveMergeTutorEffect(bool value)
    {
        if (effectMergeTutor.Exists()) effectMergeTutor.SetActive(value);
    }

    public void SetIndexPositions(int x, int z)
    {
        indexPosX = x;
        indexPosZ = z;
    }

    public PlayerComponent GetToSaveComponent()
    {
        var bot = playerBot ?? throw new InvalidOperationException($"{name} holds no bot to save.");
        return new PlayerComponent { XPosition = indexPosX, ZPosition = indexPosZ, RankPiece = bot.rank };
    }
}
