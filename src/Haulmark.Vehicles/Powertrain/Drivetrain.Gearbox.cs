namespace Haulmark.Vehicles;

// Gear requests, the timed gear change through neutral and the automatic shifting rule.
public sealed partial class Drivetrain
{
    /// <summary>The wait after an automatic shift decision, in units of <see cref="shiftSpeed"/>.</summary>
    private const float SHIFT_AGAIN_FACTOR = 1.5f;

    /// <summary>Engine speed above idle from which the automatic box leaves neutral, rpm.</summary>
    private const float LEAVE_NEUTRAL_RPM = 100f;

    /// <summary>Vehicle speed below which an automatic down-shift goes straight to first, m/s.</summary>
    private const float DOWNSHIFT_TO_FIRST_SPEED = 3.0f;

    /// <summary>
    /// Share of the rated speed under which a down-shift must land the engine. It keeps the two shift points apart
    /// for any gear spacing and torque curve: the box never shifts down into a gear it would shift straight out of.
    /// </summary>
    internal const float SHIFT_HYSTERESIS = 0.9f;

    /// <summary>A clutch pedal released beyond this engagement refuses a manual-clutch gear request.</summary>
    private const float MANUAL_SHIFT_MAX_CLUTCH = 0.5f;

    private enum GearRequest
    {
        Up,
        Down,
        Direct,
    }

    /// <summary>Requests the gear <see cref="gear"/> + 1; refused in the last gear, while changing, or with the clutch pedal up.</summary>
    public void ShiftUp()
    {
        if (gear >= gearRatios.Length - 1) return;
        RequestGear(gear + 1, GearRequest.Up);
    }

    /// <summary>Requests the gear <see cref="gear"/> − 1; refused below index 0, while changing, or with the clutch pedal up.</summary>
    public void ShiftDown()
    {
        if (gear - 1 < 0) return;
        RequestGear(gear - 1, GearRequest.Down);
    }

    /// <summary>
    /// Requests the gear index <paramref name="m_gear"/>; refused out of range, while changing, or with the clutch
    /// pedal up. Neutral, and first from neutral, are selected at once; other targets start a timed change.
    /// </summary>
    public void Shift(int m_gear)
    {
        if (m_gear < 0 || m_gear > gearRatios.Length - 1) return;
        RequestGear(m_gear, GearRequest.Direct);
    }

    private void RequestGear(int target, GearRequest kind)
    {
        if (ChangingGear) return;
        if (autoClutch)
        {
            DisengageClutch();
        }
        else if (clutchPosition > MANUAL_SHIFT_MAX_CLUTCH)
        {
            return;
        }

        nextGear = target;
        if (target == neutral)
        {
            gear = target;
            return;
        }

        shiftTriggered = true;
        bool fromNeutral = gear == neutral;
        bool immediate = kind switch
        {
            GearRequest.Up => fromNeutral && target == first,
            GearRequest.Down => fromNeutral && target == firstReverse,
            _ => fromNeutral && target == first,
        };
        if (immediate)
        {
            gear = target;
            return;
        }

        lastShiftTime = Now;
        ChangingGear = true;
    }

    /// <summary>
    /// Advances the timed change: the old gear for the first half of <see cref="shiftSpeed"/>, neutral for the second,
    /// then <see cref="nextGear"/> and <see cref="ChangingGear"/> cleared. A change of no duration completes at once.
    /// </summary>
    public void DoGearShifting()
    {
        // A change requested during the frame may carry a time a little ahead of the fixed-step clock: t < 0 waits.
        float t = shiftSpeed > 0f ? (Now - lastShiftTime) / shiftSpeed : 1f;
        if (t < 0f)
        {
            shiftTime = 0f;
            return;
        }

        shiftTime = MathF.Min(t, 1f);
        if (t >= 0.5f) gear = neutral;
        if (t >= 1f)
        {
            gear = nextGear;
            ChangingGear = false;
        }
    }

    /// <summary>
    /// The automatic shifting rule of one step (only while <see cref="automatic"/>): forces the automatic clutch,
    /// runs the wait between decisions, handles neutral and reverse at standstill, shifts up at the rated speed with
    /// a locked clutch and slip within its peak, and down at or below <see cref="shiftDownRPM"/>.
    /// </summary>
    internal void AutomaticShifting()
    {
        autoClutch = true;
        float now = Now;
        if (!CanShiftAgain)
        {
            float wait = SHIFT_AGAIN_FACTOR * shiftSpeed;
            float t = wait > 0f ? (now - ShiftDelay) / wait : 1f;
            TimeToShiftAgain = t > 0f ? MathF.Min(t, 1f) : 0f;
            if (t >= 1f) CanShiftAgain = true;
        }

        if (ChangingGear) return;

        bool reverse = carcontroller != null && carcontroller.reverse;
        if (RatioOf(gear) < 0f && clutchPosition == 0f && !reverse) gear = first;

        if (gear == neutral && rpm > minRPM + LEAVE_NEUTRAL_RPM)
        {
            throttle = 0f;
            if (reverse) ShiftDown();
            else ShiftUp();
        }

        if (gear == first && clutchPosition == 0f && reverse) gear = neutral;

        if (rpm >= maxPowerRPM && clutch.locked && MathF.Abs(slipRatio) / idealSlipRatio <= 1f)
        {
            // A decision restarts the wait whether or not it shifted (airborne, or already in the top gear). While
            // the wait runs there is nothing to decide, so the wait is left to run out: restarting it there would
            // keep a box that has just shifted down from ever shifting up again while the engine stays above the
            // rated speed (the engine then sits on the rev limiter for good).
            if (CanShiftAgain || !HasHigherGear())
            {
                if (CanShiftAgain && OnGround())
                {
                    throttle = 0f;
                    if (RatioOf(gear) > 0f) ShiftUp();
                    else ShiftDown();
                }

                CanShiftAgain = false;
                ShiftDelay = now;
            }
        }
        else if (rpm <= DownShiftRPM(gear) && gear != first && gear != firstReverse && gear != neutral
            && CanShiftAgain && OnGround())
        {
            throttle = 0f;
            if (velo >= DOWNSHIFT_TO_FIRST_SPEED)
            {
                if (RatioOf(gear) > 0f) ShiftDown();
                else ShiftUp();
            }
            else
            {
                Shift(first);
            }

            CanShiftAgain = false;
            ShiftDelay = now;
        }
    }

    /// <summary>
    /// Engine speed at or below which the automatic box shifts down from <paramref name="fromGear"/>, rpm:
    /// <see cref="shiftDownRPM"/>, lowered where the gear below is so much shorter that the engine would land at or
    /// above the up-shift point (the rated speed) there. Every up-shift from the rated speed therefore lands above
    /// the down-shift point of its new gear, and the box cannot hunt between two gears on the flat.
    /// </summary>
    internal float DownShiftRPM(int fromGear)
    {
        float r = RatioOf(fromGear);
        float lower = RatioOf(r > 0f ? fromGear - 1 : fromGear + 1);
        if (r == 0f || lower == 0f || (r > 0f) != (lower > 0f)) return shiftDownRPM;

        // An up-shift from the gear below at the rated speed lands at maxPowerRPM × r / lower.
        return MathF.Min(shiftDownRPM, SHIFT_HYSTERESIS * maxPowerRPM * MathF.Abs(r / lower));
    }

    /// <summary>True when an up-shift has a gear to go to (a lower index for a reverse gear).</summary>
    private bool HasHigherGear() => RatioOf(gear) > 0f ? gear < gearRatios.Length - 1 : gear > 0;

    /// <summary>The ratio of gear index <paramref name="index"/>; 0 (as neutral) for an index outside <see cref="gearRatios"/>.</summary>
    private float RatioOf(int index) => (uint)index < (uint)gearRatios.Length ? gearRatios[index] : 0f;
}
