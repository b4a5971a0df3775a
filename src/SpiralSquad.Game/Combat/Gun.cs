using System.Collections;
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

    /// <summary>Starts one burst and returns at once; bursts of one gun may overlap.</summary>
    public void Shoot(int _damage, float _forceShoot, int countBullet, float angle, Quaternion rotation, int countRicoshet, int _countThroughBullet, int _countQueue) =>
        StartCoroutine(ShootQueue(_damage, _forceShoot, countBullet, angle, rotation, countRicoshet, _countThroughBullet, _countQueue));

    // The shooter's rotation is the one captured at the call; the muzzle is read again for every volley.
    IEnumerator ShootQueue(int _damage, float _forceShoot, int countBullet, float angle, Quaternion rotation, int countRicoshet, int _countThroughBullet, int _countQueue)
    {
        for (var j = 0; j < _countQueue; j++)
        {
            if (fxShoot.Exists()) fxShoot.Play(true);
            // An even count puts the extra bullet on the positive side.
            var h = (countBullet - 1) / 2;
            var a = -h * angle;
            // Making a bullet moves nothing, so the muzzle, the up axis and the level read once serve the whole fan.
            var muzzle = positionSpawnBullet.Exists() ? positionSpawnBullet.position : transform.position;
            var up = transform.up;
            var level = LevelRoot.Transform();
            // Bullets come from the level's pool of their template; between levels there is none to keep them.
            var pool = level is not null && bulletPrefab.Exists() ? LevelPools.For(level, bulletPrefab.gameObject) : null;
            for (var i = 0; i < countBullet; i++)
            {
                var bulletRotation = Quaternion.CreateFromAxisAngle(up, a * MathX.Deg2Rad) * rotation;
                if (bulletPrefab.Exists())
                {
                    var bullet = pool is null ? Instantiate(bulletPrefab, muzzle, bulletRotation, level) : pool.Take(muzzle, bulletRotation).GetComponent<Bullet>()!;
                    bullet.damage = _damage;
                    bullet.countRicochet = countRicoshet;
                    bullet.countThroughBullet = _countThroughBullet;
                    bullet.Force(_forceShoot);
                }
                a += angle;
            }
            yield return volleyGap;
        }
    }
}
