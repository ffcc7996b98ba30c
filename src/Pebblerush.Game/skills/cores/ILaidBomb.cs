using System.Numerics;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What the laying skill needs of the time bomb it lays (the dice bomb implements it): its fuse, placing its
/// networked body, showing the rolled face, arming, holding it in place, setting it off, and its end.
/// </summary>
public interface ILaidBomb
{
    /// <summary>The fuse in seconds, read when the bomb is armed.</summary>
    float Seconds { get; set; }

    /// <summary>Raised once per use, on every client, when the bomb has exploded.</summary>
    event Action<ILaidBomb>? OnLaidBombEnd;

    /// <summary>Moves the networked body to the pose with all its velocities cleared.</summary>
    void PlaceAt(Vector3 position, Quaternion rotation);

    /// <summary>Turns the die to look at <paramref name="lookAt"/>, then shows <paramref name="num"/> on its forward face at once.</summary>
    void ShowFace(Vector3 lookAt, int num);

    /// <summary>Arms the bomb: its fuse runs from now.</summary>
    void Use();

    /// <summary>Holds the body still (kinematic) or lets it move.</summary>
    void SetKinematic(bool kinematic);

    /// <summary>Sets the bomb off at once.</summary>
    void Explode();
}
