namespace Starwake.Game.Patterns;

/// <summary>The plane in which pattern bullets move.</summary>
public enum AXIS
{
    /// <summary>The play plane: rotation about z, movement along the bullet's up direction.</summary>
    X_AND_Y = 0,

    /// <summary>Rotation about y, movement along the bullet's forward direction.</summary>
    X_AND_Z = 1,
}
