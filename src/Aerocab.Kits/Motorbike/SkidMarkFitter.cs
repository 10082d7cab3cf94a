using Aerocab.Engine;

namespace Aerocab.Kits.Motorbike;

/// <summary>The bike makes its physics wheels when it sets up; this adds their skid marks once they exist.</summary>
[ExecutionOrder(-50)]
public sealed class SkidMarkFitter : Behaviour
{
    protected override void Start() => SkidMarks.FitWheels(GameObject);
}
