/*
 * Walks the loaded card and box tables and adds a line to one error list for each broken rule, so
 * a single run reports them together. Card rows come first, then boxes 1 to 4, whose odds and
 * minimums are held against the weights CardSystem sums per grade, and last the campus-wide cards
 * of maps 1 to 3. The test passes only if the list stays empty.
 */
using Core.Data;
using QJ.Data;

namespace Campus.Game.Tests.Cards;

/// <summary>The shipped card and box tables: every fault collected and reported at once.</summary>
public sealed class CardContentTests : CampusTestBase
{
    [Fact]
    public void Card_and_box_rows_are_complete_and_safe()
    {
        var errors = new List<string>();
        var cfg = GameConfigManager.instance;
        var texts = cfg.TextConfigs.ToDictionary(t => "text_" + t.id);
        void Text(string where, string key)
        {
            if (!texts.TryGetValue(key, out var t)) { errors.Add($"{where}: {key} has no text"); return; }
            if (new[] { t.cn, t.en, t.kr, t.jp, t.tw }.Any(string.IsNullOrWhiteSpace)) errors.Add($"{where}: {key} misses a language");
        }
        var propertyOfRoomType = new Dictionary<string, string>();
        foreach (var c in cfg.CardConfigList)
        {
            string w = "cardConfig " + c.id;
            Text(w, c.name);
            Text(w, c.des);
            if (c.chipFactor < 1) errors.Add(w + ": chipFactor below 1");
            if (c.type is < 0 or > 2) errors.Add(w + ": grade " + c.type);
            string[] a = c.attributeType.Split(',');
            // The first number is the main type; in "0,3" it is 0 and the 3 names the property. A
            // row whose main type can't be read is left here, since the later checks depend on it.
            if (!int.TryParse(a[0], out int main) || main is < 0 or > 4) { errors.Add(w + ": attributeType " + c.attributeType); continue; }
            if ((main == 0) != (a.Length == 2)) errors.Add(w + ": a property card names one property, others none");
            // GetProperty gives the whole sum to the first row's property, so two properties on
            // one room type would be mixed into one.
            if (main == 0 && propertyOfRoomType.TryGetValue(c.targetData, out var p) && p != a[1])
                errors.Add(w + ": room type " + c.targetData + " raises two properties");
            if (main == 0) propertyOfRoomType[c.targetData] = a[1];
            if (main is 3 or 4 && c.targetData != "0") errors.Add(w + ": time and speed cards are keyed \"0\"");
            int lv = c.maxLv == 0 ? 50 : c.maxLv;
            // A placed card counts double. Base 0.05 and 0.01 per level at level 20 give 0.24,
            // doubled 0.48, which passes; a doubled value of 1 or more would bring the price to 0.
            // A maxLv of 0 is reckoned as level 50.
            if (main == 2 && 2 * (c.attributeBase + c.attributeAdd * (lv - 1)) >= 1f) errors.Add(w + ": placed at its top level it would make prices free");
            if (main == 2 && c.maxLv == 0) errors.Add(w + ": a cost card needs a top level");
            foreach (int b in c.UseBuild)
            {
                if (!Enum.IsDefined((BuildingID)b) || b < 0) errors.Add(w + ": UseBuild names " + b);
                else if (cfg.BuildingConfig.TryGetValue((BuildingID)b, out var row) && row.canCard != 1) errors.Add(w + ": UseBuild names " + b + ", which takes no cards");
            }
            if (c.UseBuild.Count == 0 && main is 1 or 2 && c.targetData.StartsWith("5,", StringComparison.Ordinal)) errors.Add(w + ": a building income card must be placeable");
        }
        for (int id = 1; id <= 4; id++)
        {
            if (!cfg.CardBoxConfigDic.TryGetValue(id, out var box)) { errors.Add("cardBoxConfig: no box " + id); continue; }
            string w = "cardBoxConfig " + id;
            Text(w, box.name);
            if (box.odds.Length != 3) errors.Add(w + ": odds need three grades");
            if (box.time.Length == 0) errors.Add(w + ": time needs a first entry");
            if (box.xiYouCount + box.shiShiCount > box.totalCount) errors.Add(w + ": minimums above the count");
            for (int g = 0; g < box.odds.Length; g++)
                if (box.odds[g] > 0 && CardSystem.GetWeightSum(g) <= 0) errors.Add(w + ": grade " + g + " has no weighted card");
            // A minimum can force a grade whose odds are 0, so the loop over the odds would miss
            // it.
            if (box.shiShiCount > 0 && CardSystem.GetWeightSum(2) <= 0 || box.xiYouCount > 0 && CardSystem.GetWeightSum(1) <= 0) errors.Add(w + ": a minimum grade has no card");
        }
        // Each campus map has its own campus-wide card.
        for (int map = 1; map <= 3; map++)
            if (!cfg.CardConfigList.Any(c => c.attributeType == "1" && c.targetData == "6," + map)) errors.Add("cardConfig: no card for map " + map);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
