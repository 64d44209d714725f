namespace Platform.Animation;

/// <summary>
/// Which other clips a clip player stops when it plays or fades in a clip. A clip player keeps all its
/// clips on one layer, so both stop every other clip.
/// </summary>
public enum ClipPlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}
