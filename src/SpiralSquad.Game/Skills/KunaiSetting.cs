using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>Kunai thrown in an evenly spaced ring, straight outwards; each choice adds kunai to a throw.</summary>
public class KunaiSetting : Skills
{
    public int countAdd = 1;
    public float radiusSpawn;
    [NonSerialized] public int currentKunai = 1;

    readonly List<Kunai> thrown = new();

    public override void ActiveSkills() => ThrowKunai();

    void ThrowKunai()
    {
        currentKunai += countAdd;
        RepeatEvery(Throw);
    }

    /// <summary>The ring is laid out in the skill's own frame, then every kunai leaves it for the level and flies.</summary>
    void Throw()
    {
        if (!prefab.Exists()) return;
        var n = currentKunai;
        var local = transform.localPosition;
        thrown.Clear();
        for (var i = 0; i < n; i++)
        {
            var angle = 2f * MathF.PI / n * i;
            var outwards = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var kunai = Instantiate(prefab, transform).GetComponent<Kunai>();
            if (!kunai.Exists()) continue;
            kunai.transform.localPosition = new Vector3(outwards.X * radiusSpawn + local.X, 0f, outwards.Z * radiusSpawn + local.Z);
            kunai.transform.localRotation = MathX.LookRotation(outwards);
            kunai.SetComponent(damage);
            thrown.Add(kunai);
        }
        var level = LevelRoot.Transform();
        foreach (var kunai in thrown)
        {
            kunai.transform.SetParent(level, true);
            var body = kunai.GetComponent<Rigidbody>();
            if (body.Exists()) body.velocity = kunai.transform.forward * speed;
        }
        thrown.Clear();
    }
}
