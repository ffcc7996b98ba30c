namespace Pebblerush.Engine;

/// <summary>The post-processing of the camera on the same object; enabling it switches the effect (a blur) on.</summary>
public sealed class PostProcessing : Behaviour
{
    /// <summary>The camera the effect applies to, on the same object.</summary>
    public Camera? Camera => GetComponent<Camera>();
}
