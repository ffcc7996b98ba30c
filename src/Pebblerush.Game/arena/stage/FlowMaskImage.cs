namespace Com.Quillhaven.Pebblerush;

/// <summary>A scrolling image cut by a mask; it applies itself only when its image was set on the template.</summary>
public class FlowMaskImage : FlowMaskImageBase
{
    protected override string ShaderName => "Quillhaven/FlowMaskImage";

    protected override void OnStart()
    {
        if (myImage is not null)
        {
            ApplyComponent();
        }
    }
}
