using System.Numerics;

namespace Busway.Game.Driving.Vehicle;

/// <summary>What every tyre of the bus works from in one physics step: the body's pose and motion, and the pedals' forces shared out (<c>BrakedMass</c>: the bus's mass over the wheels the brakes hold).</summary>
internal readonly record struct TyreStep(
    Vector3 Position,
    Vector3 Up,
    Vector3 Forward,
    Vector3 Velocity,
    Vector3 AngularVelocity,
    float Dt,
    float WheelMass,
    bool Handbrake,
    float DriveForce,
    int Driven,
    float BrakePerWheel,
    float HandbrakePerWheel,
    float BrakedMass);
