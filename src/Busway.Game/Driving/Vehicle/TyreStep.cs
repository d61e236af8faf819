using System.Numerics;

namespace Busway.Game.Driving.Vehicle;

/// <summary>What every tyre of the bus works from in one physics step: the body's pose and motion, and the pedals' forces shared out (<c>BrakedMass</c>: the bus's mass over the wheels the brakes hold; <c>BrakedPush</c>: each one's share of what pushes the bus besides the tyres, its weight and its springs; <c>HoldDrift</c>: how far the bus has moved since the brakes last held it still; <c>WheelPush</c>: every wheel's share of that push).</summary>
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
    float BrakedMass,
    Vector3 BrakedPush,
    Vector3 HoldDrift,
    Vector3 WheelPush);
