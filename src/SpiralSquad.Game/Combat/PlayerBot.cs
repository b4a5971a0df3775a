using System.Collections;
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Game.Combat;

/// <summary>One of the player's bots: its rank, the cell it stands on and its pop-in on the board.</summary>
public class PlayerBot : Bot, IContentCheck
{
    const float ScaleInSeconds = 0.3f;
    const float ScaleInStart = 0.1f;

    public PlayerBotType PlayerType;
    public int rank;
    public Cell? currentCell;
    /// <summary>The body whose shadow is switched; may be none.</summary>
    public Renderer? mesh;
    public bool shootAnimation;
    public float angle = 30f;
    public int countBullet = 1;
    public float forceShoot = 20f;
    public float delayShoot = 1f;
    public float distanceAim = 7f;

    Coroutine? scaleRoutine;
    /// <summary>The scale the running pop-in grows to.</summary>
    Vector3 popInScale;

    protected override void Awake()
    {
        base.Awake();
        // On the board the agent is off and the bar hidden; the fight switches both on.
        ActiveNavMeshAgent(false);
        ActiveHealthBar(false);
        // Every bot that comes into being marks its rank as reached.
        var ui = GameUI.Instance;
        if (ui.Exists() && ui.CardSetting.Exists()) ui.CardSetting.SaveCard(rank, true);
    }

    public void CheckContent(ICollection<string> faults)
    {
        if (rank is < 0 or > 13) faults.Add($"a bot's rank is 0 to 13, not {rank}");
        else if (PlayerType != (PlayerBotType)(rank + 1))
            faults.Add($"rank {rank} must have PlayerType {(PlayerBotType)(rank + 1)}, not {PlayerType}: merging compares the kind, the hint compares the rank");
    }

    public void ActiveShadow(bool value)
    {
        if (mesh.Exists()) mesh.castShadows = value;
    }

    /// <summary>Plays the pop-in effect "merge" or "rec" where the bot stands.</summary>
    public void SpawnEffect(string typeEffect)
    {
        var manager = GameManager.Instance;
        if (!manager.Exists()) return;
        var template = typeEffect switch
        {
            "merge" => manager.MergeEffect,
            "rec" => manager.Receffect,
            _ => null,
        };
        if (!template.Exists()) return;
        var rotation = manager.MergeEffect.Exists() ? manager.MergeEffect.transform.rotation : Quaternion.Identity;
        Instantiate(template, transform.position, rotation, transform.parent);
    }

    /// <summary>Restarts the grow-in: from a tenth of the size to the bot's own scale, spinning half a turn.</summary>
    public void ScaleIncrease()
    {
        // A restart keeps growing towards the bot's own size, not the part-grown size of the interrupted pop-in.
        if (scaleRoutine is not null) StopCoroutine(scaleRoutine);
        else popInScale = transform.localScale;
        scaleRoutine = StartCoroutine(ScaleAnimation());
    }

    /// <summary>Hiding the board ends the pop-in's routine; the bot must not stay part-grown.</summary>
    protected override void OnDisable() => FinishPopIn();

    void FinishPopIn()
    {
        if (scaleRoutine is null) return;
        scaleRoutine = null;
        transform.localScale = popInScale;
        transform.rotation = Quaternion.Identity;
    }

    IEnumerator ScaleAnimation()
    {
        var endScale = popInScale;
        var startScale = new Vector3(ScaleInStart);
        transform.localScale = startScale;
        var startRotation = MathX.Euler(0f, 180f, 0f);
        transform.rotation = startRotation;
        var t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            var k = MathX.Clamp01(t / ScaleInSeconds);
            transform.rotation = MathX.Lerp(startRotation, Quaternion.Identity, k);
            transform.localScale = startScale + (endScale - startScale) * k;
            yield return null;
            if (t >= ScaleInSeconds)
            {
                scaleRoutine = null;
                yield break;
            }
        }
    }
}
