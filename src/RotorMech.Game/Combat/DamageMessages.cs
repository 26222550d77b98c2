using RotorMech.Engine;

namespace RotorMech.Game.Combat;

/// <summary>The damage message "ApplyDamage" with an integer damage, as projectiles and blasts send it.
/// A component receives it by implementing <see cref="IMessageReceiver{DamageMessage}"/>.</summary>
public readonly record struct DamageMessage(int Damage)
{
    /// <summary>The message's name, as logs and the level data call it.</summary>
    public const string Name = "ApplyDamage";
}

/// <summary>The hit-scan damage record: the second form of "ApplyDamage", carrying the firer.</summary>
public readonly record struct DamagePack(int Damage, GameObject? Owner);

/// <summary>Sends the two forms of "ApplyDamage"; every component of the struck object that accepts
/// the form receives it, an object without a receiver ignores it.</summary>
public static class DamageMessages
{
    public static int ApplyDamage(GameObject target, int damage) => target.SendMessage(new DamageMessage(damage));

    public static int ApplyDamage(GameObject target, DamagePack pack) => target.SendMessage(pack);
}
