using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The music and effect volume sliders with their figures, as the settings dialog and the developer panel show them.</summary>
public static class MasterVolumeControls
{
    /// <summary>
    /// Puts the sliders and figures at the sound manager's master volumes. A slider set to another value runs its
    /// listener, which re-sends the same volume: no change.
    /// </summary>
    public static void ShowCurrent(Slider? bgmSlider, Text? bgmFigure, Slider? fxSlider, Text? fxFigure)
    {
        var sound = SoundManager.Instance;
        if (bgmSlider is not null)
        {
            bgmSlider.Value = sound.MasterBGMVolume;
        }

        if (fxSlider is not null)
        {
            fxSlider.Value = sound.MasterFXVolume;
        }

        SetFigure(bgmFigure, sound.MasterBGMVolume);
        SetFigure(fxFigure, sound.MasterFXVolume);
    }

    /// <summary>Asks the sound manager for the music volume, then shows the volume it kept.</summary>
    public static void ChangeBGMVolume(float value, Text? figure)
    {
        MessageBus.Send(new SetBGMVolumeMsg(value));
        SetFigure(figure, SoundManager.Instance.MasterBGMVolume);
    }

    /// <summary>Asks the sound manager for the effect volume, then shows the volume it kept.</summary>
    public static void ChangeFXVolume(float value, Text? figure)
    {
        MessageBus.Send(new SetFXVolumeMsg(value));
        SetFigure(figure, SoundManager.Instance.MasterFXVolume);
    }

    /// <summary>The figure of a 0..1 value: x 100, a whole number.</summary>
    public static void SetFigure(Text? text, float value)
    {
        if (text is not null)
        {
            text.Value = LobbySettingDialog.VolumeFigure(value);
        }
    }
}
