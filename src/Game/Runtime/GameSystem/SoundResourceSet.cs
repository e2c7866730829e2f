using CrashCourse.Engine.Assets;

namespace CrashCourse.Game;

/// <summary>
/// The sound table: entries by sound id. The id map is built once when the asset loads; a repeated id, a volume
/// outside 0..1 or a negative fade fails the load naming the entry.
/// </summary>
public class SoundResourceSet : SettingsAsset
{
    public List<SoundProperty> soundProperties = new();

    [NonSerialized]
    private Dictionary<int, SoundProperty> soundPropertyMap = new();

    /// <summary>The entry with that index, or null.</summary>
    public SoundProperty? GetAudio(int id) => soundPropertyMap.GetValueOrDefault(id);

    /// <summary>Maps the entries (asset loads do this themselves; for tables built in code).</summary>
    public void BuildMap(List<string>? errors = null)
    {
        soundPropertyMap = new Dictionary<int, SoundProperty>(soundProperties.Count);
        for (int i = 0; i < soundProperties.Count; i++)
        {
            SoundProperty? entry = soundProperties[i];
            if (entry is null)
            {
                errors?.Add($"soundProperties[{i}]: the entry is missing");
                continue;
            }
            if (!soundPropertyMap.TryAdd(entry.index, entry))
            {
                if (errors is null)
                    throw new ArgumentException($"The sound id {entry.index} is given twice (soundProperties[{i}]).");
                errors.Add($"soundProperties[{i}].index: the sound id {entry.index} is given twice");
            }
        }
    }

    protected override void Validate(List<string> errors)
    {
        BuildMap(errors);
        for (int i = 0; i < soundProperties.Count; i++)
        {
            SoundProperty? entry = soundProperties[i];
            if (entry is null)
                continue;
            if (!(entry.volume >= 0f && entry.volume <= 1f))
                errors.Add(FormattableString.Invariant($"soundProperties[{i}].volume: {entry.volume} is outside 0 to 1"));
            if (!(entry.fadeInTime >= 0f) || !float.IsFinite(entry.fadeInTime))
                errors.Add(FormattableString.Invariant($"soundProperties[{i}].fadeInTime: {entry.fadeInTime} is not a time of 0 or more"));
            if (!(entry.fadeOutTime >= 0f) || !float.IsFinite(entry.fadeOutTime))
                errors.Add(FormattableString.Invariant($"soundProperties[{i}].fadeOutTime: {entry.fadeOutTime} is not a time of 0 or more"));
        }
    }
}
