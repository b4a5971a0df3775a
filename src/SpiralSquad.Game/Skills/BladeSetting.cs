/*
 * Each choice tears down the whole ring and rebuilds it, since added blades change the spacing.
 * ActiveSkills leads to ActiveBlade, which raises the count, measures the squad, hangs new blades
 * under this transform and restarts Spin. Spin turns only the parent, so the blades circle with it
 * and keep their places.
 */
using System.Collections;

namespace SpiralSquad.Game.Skills;

/// <summary>A ring of blades circling the squad; each choice adds blades and lays the ring out afresh at the formation's width.</summary>
public class BladeSetting : Skills
{
    const float RingMargin = 1.6f;

    public int countAdd = 1;
    [NonSerialized] public int currentCountBlade;
    [NonSerialized] public float radius;
    [NonSerialized] public List<GameObject> currentBlades = new();

    public override void ActiveSkills() => ActiveBlade();

    void ActiveBlade()
    {
        foreach (var blade in currentBlades)
            if (blade.Exists()) Destroy(blade);
        currentBlades.Clear();
        currentCountBlade += countAdd;
        radius = FindMaxRadius() + RingMargin;
        if (prefab.Exists())
        {
            var local = transform.localPosition;
            for (var i = 0; i < currentCountBlade; i++)
            {
                // Equal shares of a full turn, in radians: 4 blades stand at 0, π/2, π and 3π/2.
                var angle = 2f * MathF.PI / currentCountBlade * i;
                var blade = Instantiate(prefab, transform);
                blade.transform.localRotation = Quaternion.Identity;
                blade.transform.localPosition = new Vector3(MathF.Cos(angle) * radius + local.X, 0f, MathF.Sin(angle) * radius + local.Z);
                var ammo = blade.GetComponent<Blade>();
                if (ammo.Exists()) ammo.SetComponent(damage);
                currentBlades.Add(blade);
            }
        }
        // The earlier Spin has to end first, or two loops would turn the same transform and double
        // the speed.
        StopSkillCoroutine();
        skillCoroutine = StartCoroutine(Spin());
    }

    /// <summary>The ring turns at <see cref="Skills.speed"/> degrees per second, from angle 0.</summary>
    IEnumerator Spin()
    {
        transform.localRotation = Quaternion.Identity;
        while (true)
        {
            transform.Rotate(Vector3.UnitY, speed * Time.deltaTime);
            yield return null;
        }
    }
}
