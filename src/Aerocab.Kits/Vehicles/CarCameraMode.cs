namespace Aerocab.Kits;

/// <summary>The car camera's views, in the order <see cref="CarCamera.NextViewMode"/> steps through them.</summary>
public enum CarCameraMode
{
    Chase,
    FarChase,
    TopDown,
    Hood,
}
