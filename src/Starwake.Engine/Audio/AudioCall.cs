namespace Starwake.Engine.Audio;

public enum AudioCallKind : byte { Play, Stop, SetVolume, SetListenerVolume }

/// <summary>One call a <see cref="NullAudioBackend"/> received.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Handle, string? ClipId, float Volume, bool Loop);
