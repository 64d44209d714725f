namespace Platform.Audio;

/// <summary>One voice the silent backend started: the clip's name, the volume and the frame it started in.</summary>
public readonly record struct AudioVoiceRecord(string Clip, float Volume, int Frame);
