/*
 * Drives a real fight to its first skill menu and checks what the menu offers, what a choice
 * changes and when time runs again. Each test builds its own SkillRig, whose constructor returns
 * once the skill panel is shown, so the test body starts with the menu open. Tests then narrow the
 * pool through canUpdate, reopen the menu for a fresh draw, and read the panel's offers or its
 * shown buttons. Draws are random, so the two frequency tests count thousands of openings against
 * a band.
 */
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Tests.SkillSystem;

public sealed class SkillChoiceTests
{
    [Fact]
    public void The_fight_opens_a_paused_menu_of_three_different_skills_and_a_tap_chooses_resumes_and_raises_the_counter()
    {
        using var rig = new SkillRig();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(16, rig.Manager.ActiveSkills.Count);
        Assert.All(rig.Manager.ActiveSkills, s => Assert.Same(rig.Squad.transform, s.transform.parent));
        var buttons = rig.ShownButtons();
        Assert.Equal(3, buttons.Length);
        Assert.Equal(3, buttons.Select(b => b.currentSkill).Distinct().Count());
        var first = buttons[0];
        var entry = rig.Manager.typeSkill[first.currentSkill!.GetIndexList()];
        Assert.Equal((entry.icon, entry.name, entry.option), (first.icon!.sprite, first.name!.text, first.option!.text));

        first.Tap();
        Assert.True(rig.MenuOpen, "a tap as the menu appears is taken for a click meant for the fight");
        // The tap just made was ignored because the menu had only just appeared; eighteen frames
        // later the same button accepts a click. The log is cleared in between so that the line
        // sought below can come only from this choice.
        rig.Fight.Game.Frames(18);
        Log.ClearRecent();
        first.GetComponent<Button>()!.Click();

        Assert.False(rig.MenuOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, first.currentSkill.currentUpdate);
        Assert.Equal(8f, rig.Squad.currentExperiance);
        Assert.Contains(Log.Recent, line => line.EndsWith($"skill chosen: {first.currentSkill.tSkill}, stars 1"));
    }

    [Fact]
    public void A_digit_key_takes_the_offer_of_its_button()
    {
        using var rig = new SkillRig();
        var second = rig.Panel._skillButton[1]!.currentSkill!;
        rig.Fight.Game.Frames(18);
        Assert.True(rig.Fight.Game.Scene.Ui.Navigation.PressShortcut("2"));

        Assert.Equal(1, second.currentUpdate);
        Assert.False(rig.MenuOpen);
        Assert.False(rig.Fight.Game.Scene.Ui.Navigation.PressShortcut("2"));
    }

    [Fact]
    public void After_a_key_took_an_offer_the_next_menu_opens_with_its_first_offer_highlighted_but_not_after_a_mouse_press()
    {
        using var rig = new SkillRig();
        var nav = rig.Fight.Game.Scene.Ui.Navigation;
        rig.Fight.Game.Frames(18);
        Assert.True(nav.PressShortcut("1"));
        nav.Refresh();
        Assert.Null(nav.highlighted);

        rig.Reopen();
        nav.Refresh();
        Assert.Equal("Offer 1", nav.highlighted?.gameObject.name);

        // Clear plays the part of the mouse press: it drops the memory that a key was used last,
        // so the reopened menu highlights nothing.
        nav.Clear();
        rig.Reopen();
        nav.Refresh();
        Assert.Null(nav.highlighted);
    }

    [Fact]
    public void Five_offerable_skills_none_light_are_offered_three_at_a_time_uniformly()
    {
        using var rig = new SkillRig();
        TSkill[] five = [TSkill.Car, TSkill.Net, TSkill.Tornado, TSkill.Ricochet, TSkill.TwoShoot];
        rig.OfferOnly(five);
        var seen = five.ToDictionary(k => k, _ => 0);
        // 3000 openings of three offers make 9000 offers, so each of the five kinds is expected
        // 1800 times; the band of 1650 to 1950 lies more than five standard deviations out on
        // either side.
        const int Openings = 3000;
        for (var i = 0; i < Openings; i++)
        {
            rig.Reopen();
            var offers = rig.Panel.Offers.Select(s => s.tSkill).ToArray();
            Assert.Equal(3, offers.Distinct().Count());
            // A kind outside the five has no key in the dictionary, so the increment would throw;
            // the pool's limits are thus checked along with the counts.
            foreach (var kind in offers) seen[kind]++;
        }
        // Each of five appears in 3/5 of the openings.
        Assert.All(seen.Values, n => Assert.InRange(n, Openings * 0.55, Openings * 0.65));
    }

    [Fact]
    public void With_more_than_two_light_skills_about_65_percent_of_openings_offer_only_light_ones()
    {
        using var rig = new SkillRig();
        TSkill[] light = [TSkill.Damage, TSkill.Health, TSkill.Blade];
        foreach (var skill in rig.Manager.ActiveSkills) skill.lightSkill = light.Contains(skill.tSkill);
        foreach (var skill in rig.Manager.ActiveSkills) skill.canUpdate = true;
        const int Openings = 4000;
        var lightOnly = 0;
        for (var i = 0; i < Openings; i++)
        {
            rig.Reopen();
            if (rig.Panel.Offers.All(s => light.Contains(s.tSkill))) lightOnly++;
        }
        // 65 % by the rule, plus the 1 in 560 draws of all sixteen that happen to be the three light ones.
        Assert.InRange(lightOnly / (double)Openings, 0.62, 0.68);

        // Only two light skills are open here, too few to fill a light-only menu, so the draw has
        // to take in the other two and still give three offers.
        rig.OfferOnly(TSkill.Damage, TSkill.Health, TSkill.Car, TSkill.Net);
        for (var i = 0; i < 200; i++)
        {
            rig.Reopen();
            Assert.Equal(3, rig.Panel.Offers.Count);
        }
    }

    [Fact]
    public void Two_offerable_skills_show_two_buttons_and_the_third_stays_hidden()
    {
        using var rig = new SkillRig();
        rig.OfferOnly(TSkill.Rocket, TSkill.Kunai);

        var shown = rig.ShownButtons();
        Assert.Equal(2, shown.Length);
        // Which button gets which skill is left to the draw, so the kinds are compared in enum
        // order.
        Assert.Equal([TSkill.Kunai, TSkill.Rocket], shown.Select(b => b.currentSkill!.tSkill).Order());
        Assert.False(rig.Panel._skillButton[2]!.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_skill_chosen_five_times_leaves_the_pool_its_stars_read_0_to_4_and_every_choice_costs_8_more()
    {
        using var rig = new SkillRig();
        var damage = rig.Skill<UpdateValueSetting>(TSkill.Damage);
        var shownStars = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // Two open skills fit on three buttons, so Damage is sure to have one. Its stars are
            // counted before the choice, which is why they read 0 on the first pass and 4 on the
            // fifth.
            rig.OfferOnly(TSkill.Damage, TSkill.Health);
            var button = rig.ShownButtons().Single(b => b.currentSkill == damage);
            shownStars.Add(button._improveSkill!.countImage.Count(image => image!.color == button._improveSkill.improveColor));
            button.UpdateSkill();
            Assert.Equal(8f * (i + 1), rig.Squad.currentExperiance);
        }

        Assert.Equal([0, 1, 2, 3, 4], shownStars);
        Assert.DoesNotContain(damage, rig.Manager.ActiveSkills);
        for (var i = 0; i < 50; i++)
        {
            // OfferOnly goes through ActiveSkills, which has lost Damage after its fifth choice,
            // so naming it here switches nothing on and only Health and Car are left.
            rig.OfferOnly(TSkill.Damage, TSkill.Health, TSkill.Car);
            Assert.DoesNotContain(damage, rig.Panel.Offers);
        }
    }

    [Fact]
    public void Resurrection_is_offered_once_a_bot_falls_and_choosing_it_as_the_last_offer_still_resumes()
    {
        using var rig = new SkillRig();
        var resurrection = rig.Skill<UpdateValueSetting>(TSkill.Resurrection);
        Assert.False(resurrection.canUpdate);
        // With no kinds given, the listed skills are all switched off; reopening then leaves the
        // panel hidden rather than empty.
        rig.OfferOnly();
        Assert.False(rig.MenuOpen);

        var fallen = rig.Fight.Bots[3];
        fallen.TakeDamage(100_000);
        rig.Fight.Game.RunUntil(() => resurrection.canUpdate, "the fallen bot opens the resurrection offer");
        // Resurrection becomes the only open offer, so choosing it uses up the pool: the squad is
        // four again, the skill closes itself, and the menu must still close and restart time.
        foreach (var skill in rig.Manager.ActiveSkills) skill.canUpdate = skill == resurrection;
        rig.Fight.Game.Manager.ActiveSkillsMenu(true);
        Assert.True(rig.MenuOpen);

        rig.ShownButtons().Single().UpdateSkill();

        Assert.Equal(4, rig.Squad.GetPlayerBots().Count);
        Assert.False(resurrection.canUpdate);
        Assert.False(rig.MenuOpen);
        Assert.Equal(1f, Time.timeScale);
    }
}
