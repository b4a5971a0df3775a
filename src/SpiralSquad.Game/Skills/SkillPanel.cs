using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>
/// The skill menu's offers, drawn afresh each time the menu is shown: distinct skills at random among
/// those that can still be taken, and most of the time only light ones when more than two are left.
/// </summary>
public class SkillPanel : Behaviour
{
    /// <summary>Above this draw the offers are light skills only (a 65 % chance).</summary>
    const float LightChanceAbove = 0.35f;
    const int LightPoolMinimum = 3;
    /// <summary>Taps sooner than this after the menu appears (real time) are ignored.</summary>
    public const float TapGuardSeconds = 0.3f;

    public SkillButton?[] _skillButton = [];

    readonly List<int> drawn = new();
    readonly List<Skills> offers = new();
    readonly List<Skills> light = new();
    float shownAt = float.NegativeInfinity;

    /// <summary>True once the menu has been up for <see cref="TapGuardSeconds"/> of real time.</summary>
    public bool AcceptsTap => Time.unscaledTime - shownAt >= TapGuardSeconds;

    /// <summary>The skills on offer now, in button order.</summary>
    public IReadOnlyList<Skills> Offers => offers;

    protected override void OnEnable()
    {
        shownAt = Time.unscaledTime;
        MakeOffer();
    }

    void MakeOffer()
    {
        foreach (var button in _skillButton)
            if (button.Exists()) button.gameObject.SetActive(false);
        offers.Clear();
        var manager = SkillsManager.Instance;
        if (!manager.Exists()) return;
        var available = manager.GetCountActive();
        var count = Math.Min(available.Count, _skillButton.Length);
        drawn.Clear();
        while (drawn.Count < count)
        {
            var p = Rng.Range(0, available.Count);
            if (drawn.Contains(p)) continue;
            drawn.Add(p);
            offers.Add(manager.ActiveSkills[available[p]]);
        }
        if (Rng.value > LightChanceAbove) PreferLight(manager, count);
        for (var i = 0; i < offers.Count; i++)
        {
            var button = _skillButton[i];
            if (!button.Exists()) continue;
            var skill = offers[i];
            var entry = manager.typeSkill[skill.GetIndexList()];
            button.SetComponent(skill, entry.icon, entry.name, entry.option);
            button.FillImprove();
            button.gameObject.SetActive(true);
        }
    }

    /// <summary>
    /// With more than two light skills left, a random <paramref name="count"/> of them replace the offers;
    /// should there be fewer light ones than buttons, the first drawn offers fill the rest.
    /// </summary>
    void PreferLight(SkillsManager manager, int count)
    {
        light.Clear();
        foreach (var skill in manager.ActiveSkills)
            if (skill.Exists() && skill.lightSkill && skill.canUpdate) light.Add(skill);
        if (light.Count < LightPoolMinimum) return;
        ListsComponent.Shuffle(light);
        for (var i = 0; i < offers.Count && light.Count < count; i++)
            if (!light.Contains(offers[i])) light.Add(offers[i]);
        offers.Clear();
        for (var i = 0; i < count; i++) offers.Add(light[i]);
        light.Clear();
    }
}
