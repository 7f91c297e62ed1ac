public sealed partial class GameTemplate
{
    private bool _warnedNoRegain;

    /// <summary>
    /// Seconds per regained energy point, (int)(60 / EnergySpeed); 0 means no regain, which a speed that is not
    /// positive or is above 60 a minute gives (logged once).
    /// </summary>
    public int EnergyRegainSeconds
    {
        get
        {
            var seconds = EnergySpeed > 0 && float.IsFinite(EnergySpeed) ? (int)(60f / EnergySpeed) : 0;
            if (seconds > 0) return seconds;
            if (!_warnedNoRegain)
            {
                _warnedNoRegain = true;
                Log.Warn($"game settings {ID}: EnergySpeed {EnergySpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)} gives no energy regain");
            }
            return 0;
        }
    }
}
