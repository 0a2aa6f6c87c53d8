namespace Quorvel.Client;

/// <summary>The path a bullet flies, stepped by the bullet every frame until it is hit or out of time.</summary>
public interface IBulletTrack
{
    void Start(Bullet b, Effect? e);

    void Update(float dt);

    void Destroy();
}
