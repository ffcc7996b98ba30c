using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A body whose last place above the floor a <see cref="FloorProbe"/> keeps.</summary>
internal interface IFloorProbed
{
    /// <summary>Seconds between probes; read before each wait, since a template may set it.</summary>
    float FloorRayInterval { get; }

    /// <summary>Where the ray down starts and how far it reaches now; false while there is no body to probe.</summary>
    bool TryGetFloorRay(out Vector3 origin, out float distance);

    /// <summary>The ray found the floor: the body stands above it now.</summary>
    void OnAboveFloor(in RaycastHit hit);
}

/// <summary>
/// The floor probe that the character and the vehicle share: for as long as the routine runs, one ray straight down
/// to the "Floor" layer per interval, so a fall can put the body back where it last stood. The wait is made once per
/// interval value, since the probe runs for a whole match or ride.
/// </summary>
internal sealed class FloorProbe
{
    private WaitSeconds? _wait;
    private float _waitSeconds;

    /// <summary>The probe's routine for <paramref name="body"/>; start it as a routine of the body's owner.</summary>
    public IEnumerator Run(IFloorProbed body)
    {
        var floorMask = Layers.GetMask("Floor");
        while (true)
        {
            if (body.TryGetFloorRay(out var origin, out var distance)
                && Physics.Raycast(origin, -Vector3.UnitY, out var hit, distance, floorMask, TriggerQuery.Ignore))
            {
                body.OnAboveFloor(hit);
            }

            yield return Wait(body.FloorRayInterval);
        }
    }

    private WaitSeconds Wait(float seconds)
    {
        if (_wait is null || _waitSeconds != seconds)
        {
            _wait = new WaitSeconds(seconds);
            _waitSeconds = seconds;
        }

        return _wait;
    }
}
