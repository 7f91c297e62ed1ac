namespace Engine;

/// <summary>The game-analytics SDK: started once with the application key and the channel, then told of the player's doings.</summary>
public interface IAnalytics
{
    void Start(string appKey, string channel);

    /// <summary>Makes the account of that id current and returns it.</summary>
    IAnalyticsAccount SetAccount(string accountId);

    void ChargeRequest(string orderId, string goodsId, double amount, string currencyType, double virtualCurrencyAmount, string paymentType);
    void ChargeSuccess(string orderId);
    void MissionBegin(string mission);
    void MissionCompleted(string mission);
    void ItemPurchase(string item, int count, double virtualCurrencyPrice);
    void ItemUse(string item, int count);
}

/// <summary>The analytics account of one role.</summary>
public interface IAnalyticsAccount
{
    void SetName(string name);
    void SetGender(int gender);
    void SetLevel(int level);
}

/// <summary>One call the recording analytics saw: its name ("SetAccount", "account.SetLevel", ...) and its arguments.</summary>
public sealed record AnalyticsCall(string Name, IReadOnlyList<object?> Args)
{
    public override string ToString() => Name + "(" + string.Join(", ", Args.Select(a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture))) + ")";
}

/// <summary>
/// Analytics that sends nothing: it records every call in order (the most recent <see cref="Limit"/> of them), so
/// tests can read them and the Host can run without an analytics service. Account calls carry the account id first.
/// </summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public const int Limit = 1000;

    private readonly object _gate = new();
    private readonly Queue<AnalyticsCall> _calls = new();

    public IReadOnlyList<AnalyticsCall> Calls { get { lock (_gate) return _calls.ToArray(); } }

    public void Start(string appKey, string channel) => Add(nameof(Start), appKey, channel);

    public IAnalyticsAccount SetAccount(string accountId)
    {
        Add(nameof(SetAccount), accountId);
        return new Account(this, accountId);
    }

    public void ChargeRequest(string orderId, string goodsId, double amount, string currencyType, double virtualCurrencyAmount, string paymentType)
        => Add(nameof(ChargeRequest), orderId, goodsId, amount, currencyType, virtualCurrencyAmount, paymentType);

    public void ChargeSuccess(string orderId) => Add(nameof(ChargeSuccess), orderId);
    public void MissionBegin(string mission) => Add(nameof(MissionBegin), mission);
    public void MissionCompleted(string mission) => Add(nameof(MissionCompleted), mission);
    public void ItemPurchase(string item, int count, double virtualCurrencyPrice) => Add(nameof(ItemPurchase), item, count, virtualCurrencyPrice);
    public void ItemUse(string item, int count) => Add(nameof(ItemUse), item, count);

    private void Add(string name, params object?[] args)
    {
        lock (_gate)
        {
            _calls.Enqueue(new AnalyticsCall(name, args));
            while (_calls.Count > Limit) _calls.Dequeue();
        }
    }

    private sealed class Account(RecordingAnalytics owner, string id) : IAnalyticsAccount
    {
        public void SetName(string name) => owner.Add("account." + nameof(SetName), id, name);
        public void SetGender(int gender) => owner.Add("account." + nameof(SetGender), id, gender);
        public void SetLevel(int level) => owner.Add("account." + nameof(SetLevel), id, level);
    }
}
