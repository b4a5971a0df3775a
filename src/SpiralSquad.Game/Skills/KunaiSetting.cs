using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>Kunai thrown in an evenly spaced ring, straight outwards; each choice adds kunai to a throw.</summary>
public class KunaiSetting : Skills
{
    public int countAdd = 1;
    public float radiusSpawn;
    [NonSerialized] public int currentKunai = 1;

    public override void ActiveSkills() => ThrowKunai();

    void ThrowKunai()
    {
        currentKunai += countAdd;
        RepeatEvery(Throw);
    }

    /// <summary>The ring is laid out in the skill's own frame, then every kunai flies from the level, taken from its pool.</summary>
    void Throw()
    {
        if (!prefab.Exists()) return;
        var n = currentKunai;
        var local = transform.localPosition;
        var level = LevelRoot.Transform();
        var pool = level is null ? null : LevelPools.For(level, prefab);
        for (var i = 0; i < n; i++)
        {
            var angle = 2f * MathF.PI / n * i;
            var outwards = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var at = transform.TransformPoint(new Vector3(outwards.X * radiusSpawn + local.X, 0f, outwards.Z * radiusSpawn + local.Z));
            var turn = transform.rotation * MathX.LookRotation(outwards);
            var kunai = (pool is null ? Instantiate(prefab, at, turn) : pool.Take(at, turn)).GetComponent<Kunai>();
            if (!kunai.Exists()) continue;
            kunai.SetComponent(damage);
            var body = kunai.GetComponent<Rigidbody>();
            if (body.Exists()) body.velocity = kunai.transform.forward * speed;
        }
    }
}
