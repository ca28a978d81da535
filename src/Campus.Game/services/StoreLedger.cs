using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Campus.Engine;

/// <summary>
/// The desktop store's own record of what was paid for, kept in the save store beside the game's save
/// (the same file, so one atomic write can hold both). An order is "paid" from the moment the payment
/// sheet's Buy is pressed until the game has granted it; the grant and the order turning "granted" reach
/// the file in the same write, so a crash between payment and grant grants once at the next start, and a
/// grant that already reached the file is never repeated.
/// </summary>
public sealed class StoreLedger
{
    public const string Key = "StoreLedger";
    public const string Paid = "paid";
    public const string Granted = "granted";

    public sealed class Order
    {
        public string orderId = "";
        public bool subs;
        /// <summary>0-based product (or subscription) index.</summary>
        public int index;
        public string state = Paid;
        /// <summary>Device date of the payment, "yyyy-MM-dd".</summary>
        public string paidOn = "";
        /// <summary>Subscriptions: the device date the pass runs out, "yyyy-MM-dd".</summary>
        public string expires = "";
    }

    readonly List<Order> _orders = new();
    public IReadOnlyList<Order> Orders => _orders;

    /// <summary>Diamond packs are used up; every other one-off product stays owned.</summary>
    public static bool IsConsumable(int index) => index is >= 7 and <= 12;

    /// <summary>Reads the stored ledger; an unreadable one is kept aside under its own key, never dropped.</summary>
    public static StoreLedger Load()
    {
        var ledger = new StoreLedger();
        string? text = Saves.Read(Key);
        if (string.IsNullOrEmpty(text)) return ledger;
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("not an object");
            if (root["orders"] is not JsonArray list) throw new FormatException("no order list");
            foreach (var node in list)
            {
                if (node is not JsonObject o) throw new FormatException("an order is not an object");
                ledger._orders.Add(new Order
                {
                    orderId = (string?)o["orderId"] ?? throw new FormatException("an order has no id"),
                    subs = (bool?)o["subs"] ?? false,
                    index = (int?)o["index"] ?? throw new FormatException("an order has no product"),
                    state = (string?)o["state"] == Granted ? Granted : Paid,
                    paidOn = (string?)o["paidOn"] ?? "",
                    expires = (string?)o["expires"] ?? "",
                });
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            string aside = Key + ".bad-" + Time.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Saves.Write(aside, text);
            Log.Error("The store ledger cannot be read (" + ex.Message + "); it was kept as \"" + aside + "\"");
            ledger._orders.Clear();
        }
        return ledger;
    }

    public string Serialize()
    {
        var list = new JsonArray();
        foreach (var o in _orders)
            list.Add(new JsonObject
            {
                ["orderId"] = o.orderId, ["subs"] = o.subs, ["index"] = o.index, ["state"] = o.state,
                ["paidOn"] = o.paidOn, ["expires"] = o.expires,
            });
        return new JsonObject { ["orders"] = list }.ToJsonString();
    }

    /// <summary>Records a payment and writes it at once, before anything is granted.</summary>
    public Order AddPaid(bool subs, int index)
    {
        var today = Time.Now.Date;
        var order = new Order
        {
            orderId = "DSK." + Guid.NewGuid().ToString("N"),
            subs = subs,
            index = index,
            paidOn = DateText.Write(today),
            expires = subs ? DateText.Write(Global.Timer((TeQuanType)(index + 1))) : "",
        };
        _orders.Add(order);
        Saves.Write(Key, Serialize());
        return order;
    }

    /// <summary>The oldest order of this product still waiting for its grant.</summary>
    public Order? FindPaid(bool subs, int index)
        => _orders.FirstOrDefault(o => o.state == Paid && o.subs == subs && o.index == index);

    /// <summary>The order turns granted in the store's memory only: the grant's own save writes both.</summary>
    public void StageGranted(Order order)
    {
        order.state = Granted;
        Saves.Stage(Key, Serialize());
    }

    /// <summary>The grant could not run: the order waits again (in memory; the file never said otherwise).</summary>
    public void Unstage(Order order)
    {
        order.state = Paid;
        Saves.Stage(Key, Serialize());
    }

    /// <summary>Owned one-off products (non-consumables), each once, in the order first bought.</summary>
    public List<int> OwnedProducts()
        => _orders.Where(o => !o.subs && !IsConsumable(o.index)).Select(o => o.index).Distinct().ToList();

    /// <summary>The latest expiry of each subscription still running today, by index.</summary>
    public SortedDictionary<int, DateTime> ActiveSubscriptions()
    {
        var today = Time.Now.Date;
        var active = new SortedDictionary<int, DateTime>();
        foreach (var o in _orders)
        {
            if (!o.subs || !DateTime.TryParseExact(o.expires, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var end)) continue;
            if (end <= today) continue;
            if (!active.TryGetValue(o.index, out var had) || end > had) active[o.index] = end;
        }
        return active;
    }
}
