using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Combat;

/// <summary>A bot's gun: one shot is a burst of volleys 0.1 s apart, each a fan of bullets about the gun's up axis.</summary>
public class Gun : Behaviour
{
    const float VolleyInterval = 0.1f;
    static readonly WaitForSeconds volleyGap = Wait.Seconds(VolleyInterval);

    public Bullet? bulletPrefab;
    /// <summary>Muzzle: bullets start at its world position.</summary>
    public Transform? positionSpawnBullet;
    /// <summary>Muzzle flash, played once per volley; may be none.</summary>
    public ParticleEffect? fxShoot;

    // Bursts of one gun may overlap; each runs on a burst made once and used again after its run has ended, so a shot allocates nothing.
    readonly List<Burst> bursts = new(2);

    /// <summary>Starts one burst and returns at once; bursts of one gun may overlap.</summary>
    public void Shoot(int _damage, float _forceShoot, int countBullet, float angle, Quaternion rotation, int countRicoshet, int _countThroughBullet, int _countQueue)
    {
        var burst = IdleBurst();
        burst.Aim(_damage, _forceShoot, countBullet, angle, rotation, countRicoshet, _countThroughBullet, _countQueue);
        burst.run = StartCoroutine(burst.routine);
    }

    Burst IdleBurst()
    {
        foreach (var burst in bursts)
            if (!burst.run.IsRunning) return burst;
        var made = new Burst(this);
        bursts.Add(made);
        return made;
    }

    // The shooter's rotation is the one captured at the call; the muzzle is read again for every volley.
    void FireVolley(Burst burst)
    {
        if (fxShoot.Exists()) fxShoot.Play(true);
        var countBullet = burst.countBullet;
        // An even count puts the extra bullet on the positive side.
        var h = (countBullet - 1) / 2;
        var a = -h * burst.angle;
        // Making a bullet moves nothing, so the muzzle, the up axis and the level read once serve the whole fan.
        var muzzle = positionSpawnBullet.Exists() ? positionSpawnBullet.position : transform.position;
        var up = transform.up;
        var level = LevelRoot.Transform();
        // Bullets come from the level's pool of their template; between levels there is none to keep them.
        var pool = level is not null && bulletPrefab.Exists() ? LevelPools.For(level, bulletPrefab.gameObject) : null;
        for (var i = 0; i < countBullet; i++)
        {
            var bulletRotation = Quaternion.CreateFromAxisAngle(up, a * MathX.Deg2Rad) * burst.rotation;
            if (bulletPrefab.Exists())
            {
                var bullet = pool is null ? Instantiate(bulletPrefab, muzzle, bulletRotation, level) : pool.Take(muzzle, bulletRotation).GetComponent<Bullet>()!;
                bullet.damage = burst.damage;
                bullet.countRicochet = burst.countRicochet;
                bullet.countThroughBullet = burst.countThroughBullet;
                bullet.Force(burst.force);
            }
            a += burst.angle;
        }
    }

    /// <summary>One burst's values and its volley routine: a volley at once, then one every 0.1 s, the run ending 0.1 s after the last.</summary>
    sealed class Burst
    {
        readonly Gun gun;
        public readonly ReusableRoutine routine;
        public Coroutine run;
        public int damage, countBullet, countRicochet, countThroughBullet, countQueue;
        public float force, angle;
        public Quaternion rotation;
        int volley;

        public Burst(Gun gun)
        {
            this.gun = gun;
            routine = new ReusableRoutine(Step);
        }

        public void Aim(int damage, float force, int countBullet, float angle, Quaternion rotation, int countRicochet, int countThroughBullet, int countQueue)
        {
            (this.damage, this.force, this.countBullet, this.angle, this.rotation) = (damage, force, countBullet, angle, rotation);
            (this.countRicochet, this.countThroughBullet, this.countQueue) = (countRicochet, countThroughBullet, countQueue);
            volley = 0;
        }

        object? Step()
        {
            if (volley >= countQueue) return ReusableRoutine.End;
            volley++;
            gun.FireVolley(this);
            return volleyGap;
        }
    }
}
