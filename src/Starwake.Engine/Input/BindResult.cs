namespace Starwake.Engine.Input;

/// <summary>The outcome of a bind: bound, or refused with the reason and, for a conflict, the action that has it.</summary>
public readonly record struct BindResult(bool Ok, BindRefusal Refusal, InputAction? ConflictsWith)
{
    public static BindResult Bound => new(true, BindRefusal.None, null);
    public static BindResult Refused(BindRefusal why, InputAction? with) => new(false, why, with);
}
