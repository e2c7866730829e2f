using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>Plays the button click sound (sound id 1) on each click of its object.</summary>
public sealed class ClickSoundPlayer : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => SoundUtility.PlayButtonClickAudio();
}
