namespace Haulmark.Vehicles;

// Torque delivery to the driven wheels with the locking differential, and the engine-speed limits.
public sealed partial class Drivetrain
{
    /// <summary>In first and first reverse only this share of the clutch drag holds the engine back.</summary>
    private const float PULL_AWAY_DRAG_SHARE = 0.5f;

    /// <summary>
    /// Engine decoupled (no gear or clutch open): the engine spins up on its own net torque, the wheels only feel
    /// the differential lock and the gearbox inertia, and the body takes the engine's reaction torque.
    /// </summary>
    private void DriveDecoupled(float meanWheelSpeed, float h)
    {
        if (autoClutch) DisengageClutch();

        torqueNet = torque - frictionTorque;
        ratio = 0f;
        engineAngularVelo += torqueNet / engineInertia * h;

        float f = drivetrainFraction;
        for (int i = 0; i < poweredWheels.Length; i++)
        {
            Wheel w = poweredWheels[i];
            lockingTorque = (meanWheelSpeed - w.angularVelocity) * differentialLockCoefficient;
            w.drivetrainInertia = drivetrainInertia;
            w.driveFrictionTorque = 0f;
            w.driveTorque = lockingTorque;
            slipRatio += w.slipRatio * f;
            idealSlipRatio += w.idealSlipRatio * f;
        }

        ApplyReactionTorque(-torqueNet);
    }

    /// <summary>
    /// Engine coupled through the clutch: a locked clutch ties the engine to the wheels and passes the engine torque,
    /// a slipping one passes its drag; each driven wheel gets its share through the ratio, the reflected inertia and
    /// friction, and the differential lock. A wheel spinning past the rev limit of the gear is held at it.
    /// </summary>
    private void DriveCoupled(float meanWheelSpeed, float h)
    {
        bool pullingAway = gear == first || gear == firstReverse;
        torqueNet = torque - frictionTorque - (pullingAway ? PULL_AWAY_DRAG_SHARE * clutchDrag : clutchDrag);

        bool locked = clutch.locked;
        if (locked)
        {
            TransferredTorque = torque;
            engineAngularVelo = clutchSpeed;
        }
        else
        {
            TransferredTorque = clutchDrag;
            engineAngularVelo += torqueNet / engineInertia * h;
        }

        float f = drivetrainFraction;
        float wheelToEngineRpm = finalDriveRatio * RatioOf(gear) * angularVelo2RPM;
        float inertia = locked ? engineInertia + drivetrainInertia : drivetrainInertia;
        float reflectedInertia = f * inertia * ratio * ratio;
        float reflectedFriction = f * MathF.Abs(ratio) * frictionTorque;
        float drive = f * ratio * TransferredTorque;
        for (int i = 0; i < poweredWheels.Length; i++)
        {
            Wheel w = poweredWheels[i];
            if (w.angularVelocity * wheelToEngineRpm > maxRPM)
            {
                w.angularVelocity = maxRPM / wheelToEngineRpm;
                startTimer = true;
            }

            lockingTorque = (meanWheelSpeed - w.angularVelocity) * differentialLockCoefficient;
            w.drivetrainInertia = reflectedInertia;
            w.driveFrictionTorque = reflectedFriction;
            w.driveTorque = lockingTorque + drive;
            slipRatio += w.slipRatio * f;
            idealSlipRatio += w.idealSlipRatio * f;
        }
    }

    /// <summary>
    /// Rev limiter and engine-speed limits: a running cut holds <see cref="maxThrottle"/> at 0 for
    /// <see cref="revLimiterTime"/>; reaching <see cref="maxRPM"/> starts a cut, and the engine speed stays within
    /// <see cref="minRPM"/> … <see cref="maxRPM"/>.
    /// </summary>
    private void LimitEngineSpeed(float h)
    {
        if (startTimer && revLimiter)
        {
            maxThrottle = 0f;
            timer += h;
            if (timer >= revLimiterTime)
            {
                timer = 0f;
                maxThrottle = 1f;
                startTimer = false;
            }
        }
        else
        {
            maxThrottle = 1f;
        }

        float top = maxRPM * RPM2angularVelo;
        float bottom = minRPM * RPM2angularVelo;
        if (engineAngularVelo >= top)
        {
            startTimer = true;
            engineAngularVelo = top;
        }
        else if (engineAngularVelo <= bottom)
        {
            engineAngularVelo = bottom;
        }
    }
}
