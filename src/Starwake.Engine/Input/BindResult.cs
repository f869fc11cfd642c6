namespace Starwake.Engine.Input;

/// <summary>The outcome of a bind: bound, or refused with the reason and, for a conflict, the action that has it.</summary>
public readonly record struct BindResult(bool Ok, BindRefusal Refusal, InputAction? ConflictsWith)
{
    /// <summary>The binding was made.</summary>
    public static BindResult Bound => new(true, BindRefusal.None, null);
    /// <summary>The binding was refused for <paramref name="why"/>; <paramref name="with"/> is the action that has the key.</summary>
    public static BindResult Refused(BindRefusal why, InputAction? with) => new(false, why, with);
}
