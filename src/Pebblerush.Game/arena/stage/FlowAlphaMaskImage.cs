namespace Com.Quillhaven.Pebblerush;

/// <summary>A scrolling image faded by an alpha mask; it applies itself only when its image was set on the template.</summary>
public class FlowAlphaMaskImage : FlowMaskImageBase
{
    protected override string ShaderName => "Quillhaven/FlowAlphaMaskImage";

    protected override void OnStart()
    {
        if (myImage is not null)
        {
            ApplyComponent();
        }
    }
}
