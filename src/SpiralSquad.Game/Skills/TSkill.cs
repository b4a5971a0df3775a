/*
 * Tells skills apart by kind: SkillsManager.CanUpdate finds the skill to allow or bar by comparing
 * this value with its argument.
 */
namespace SpiralSquad.Game.Skills;

/// <summary>Skill kinds; stored as 32-bit integers.</summary>
public enum TSkill
{
    None = 0,
    Blade = 1,
    Car = 2,
    Damage = 3,
    Health = 4,
    Kunai = 5,
    Multishoot = 6,
    Net = 7,
    Resurrection = 8,
    Ricochet = 9,
    Rocket = 10,
    Shield = 11,
    SpeedMove = 12,
    SpeedShoot = 13,
    ThroughBullet = 14,
    Tornado = 15,
    TwoShoot = 16,
}
