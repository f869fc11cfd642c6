namespace Starwake.Engine.Input;

/// <summary>Why a binding was refused.</summary>
public enum BindRefusal { None, Conflict, Reserved, Empty }
