public partial class TravelModel : ModelBase
{
    /// <summary>The travel under way; 0 when none.</summary>
    public int TravelId { get; set; }
    public DateTime StopTravelTime { get; set; }
    /// <summary>Travels completed on the day of <see cref="LastTravelTime"/>.</summary>
    public List<int> CompleteTravels { get; set; } = new();
    /// <summary>
    /// CanViewTravel compares its day with the server's to decide whether CompleteTravels still
    /// applies.
    /// </summary>
    public DateTime LastTravelTime { get; set; }
    /// <summary>
    /// Null when no travel is under way or the table lacks its row.
    /// </summary>
    public TravelTemplate? Template { get; set; }

    public override void Recevie(IMsg msg)
    {
        if (msg is not S2c_GameData data || msg.MsgId != S2c_GameData.Id) return;
        Current(data.TravelId);
        StopTravelTime = data.StopTravelTime;
        CompleteTravels = data.CompleteTravels;
        LastTravelTime = data.LastTravelTime;
    }

    /// <summary>
    /// Changes the travel and its row but leaves both times as they were.
    /// </summary>
    public void SetCurrTravel(int travelId)
    {
        CallTrace.Op("TravelModel.SetCurrTravel", travelId);
        Current(travelId);
    }

    /// <summary>
    /// Sets the id and its row together so they stay in step. When the row is missing the id is
    /// still kept, so CanViewTravel goes on treating a travel as under way.
    /// </summary>
    private void Current(int travelId)
    {
        TravelId = travelId;
        Template = travelId == 0 ? null : Mgrs.TableMgr.Get<TravelTemplate>(travelId);
        if (travelId != 0 && Template == null) Log.Warn("TravelTemplate id not found id=" + travelId);
    }

    public void SetTravel(int travelid, DateTime stopTravelTime, DateTime lastTravelTime)
    {
        CallTrace.Op("TravelModel.SetTravel", travelid, stopTravelTime, lastTravelTime);
        StopTravelTime = stopTravelTime;
        LastTravelTime = lastTravelTime;
        Current(travelid);
    }

    /// <summary>
    /// Moves only the stop time; the current travel and the day of the last one stay.
    /// </summary>
    public void SetStopTravelTime(DateTime stopTravelTime)
    {
        CallTrace.Op("TravelModel.SetStopTravelTime", stopTravelTime);
        StopTravelTime = stopTravelTime;
    }

    /// <summary>Each travel once a server day, none while one is under way; the day's list is cleared here.</summary>
    public bool CanViewTravel(int travelId)
    {
        if (TravelId != 0) return false;
        // Empties the stored list itself. LastTravelTime is not moved, so each call that gets here
        // clears again until SetTravel or new login data brings a time of the current day.
        if (!GameUtils.IsSameDay(LastTravelTime, DayWatcher.Now)) CompleteTravels.Clear();
        return !CompleteTravels.Contains(travelId);
    }
}
