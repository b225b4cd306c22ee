/*
 * Checks the JSON form of plain objects whose fields are the record: what is written, what reading
 * overwrites and which text is refused. The three private classes supply the field kinds: a
 * private field marked for the record, public strings that may be null, and a mix of numbers and a
 * flag. Writing and reading are tested against fixed text first and then against each other.
 */
using System.Text.Json;
using Siegeline.Engine;

public class JsonRecordTests
{
    private sealed class Holder
    {
        /// <summary>
        /// The attribute brings this private field into the record under its exact name, underscore
        /// included; _notSerialized has no attribute and stays out.
        /// </summary>
        [Serialized] private int _ThisUnitLevel;
        public int Level { get => _ThisUnitLevel; set => _ThisUnitLevel = value; }
        private int _notSerialized = 5;
        public int NotSerialized => _notSerialized;
    }

    private sealed class Param
    {
        public string appId;
        public string appKey;
        public string rewardId;
        public string InterstitiaId;
    }

    private sealed class Mixed
    {
        public float speed = 1.5f;
        public bool on = true;
        public int count = 3;
        public double precise = 0.25;
        /// <summary>
        /// This is 1099511627776, too large for an int, so the field must be written and read at
        /// full long width.
        /// </summary>
        public long big = 1L << 40;
        public readonly int fixedValue = 9;      // read-only: not part of the record
        public List<int> list = new();           // not a kind the record holds
    }

    [Fact]
    public void A_record_is_written_in_declared_order_without_whitespace()
    {
        Assert.Equal("{\"_ThisUnitLevel\":2}", JsonRecord.ToJson(new Holder { Level = 2 }));
        // rewardId is left null here and comes out as an empty string, so its member is still
        // present in the text.
        Assert.Equal("{\"appId\":\"a\",\"appKey\":\"k\",\"rewardId\":\"\",\"InterstitiaId\":\"i\"}",
            JsonRecord.ToJson(new Param { appId = "a", appKey = "k", InterstitiaId = "i" }));
        Assert.Equal("{\"speed\":1.5,\"on\":true,\"count\":3,\"precise\":0.25,\"big\":1099511627776}", JsonRecord.ToJson(new Mixed()));
    }

    [Fact]
    public void Reading_overwrites_the_members_present_and_leaves_the_rest()
    {
        var p = new Param { appId = "old", appKey = "old key", rewardId = "old reward" };
        JsonRecord.FromJsonOverwrite("{ \"appKey\" : \"new key\", \"unknown\": 4, \"appId\": \"x\" }", p);
        // InterstitiaId has no member in the text and stays null rather than becoming an empty
        // string.
        Assert.Equal(("x", "new key", "old reward", null), (p.appId, p.appKey, p.rewardId, p.InterstitiaId));
    }

    [Fact]
    public void Reading_reaches_private_serialized_fields_in_any_member_order_and_spacing()
    {
        // The array under the unknown member has to be skipped whole for the reader to reach the
        // level after it.
        var h = JsonRecord.FromJson<Holder>("{\n  \"other\": [1, 2],\n  \"_ThisUnitLevel\": 7\n}");
        Assert.Equal(7, h.Level);
        Assert.Equal(5, h.NotSerialized);
        JsonRecord.FromJsonOverwrite("{}", h);
        Assert.Equal(7, h.Level);
    }

    [Fact]
    public void A_record_read_back_from_its_own_text_is_equal()
    {
        // Neither 0.1f nor 1e-9 is exact in binary, so the equality below holds only if the
        // written digits lead back to the same value.
        var m = new Mixed { speed = 0.1f, on = false, count = -4, precise = 1e-9, big = -7 };
        var back = JsonRecord.FromJson<Mixed>(JsonRecord.ToJson(m));
        Assert.Equal((m.speed, m.on, m.count, m.precise, m.big), (back.speed, back.on, back.count, back.precise, back.big));
    }

    [Theory]
    [InlineData("{\"_ThisUnitLevel\":\"2\"}")]   // a string where a number belongs
    [InlineData("{\"_ThisUnitLevel\":2.5}")]     // not an integer
    [InlineData("{\"_ThisUnitLevel\":null}")]
    [InlineData("{\"_ThisUnitLevel\":99999999999}")]
    [InlineData("[2]")]                           // not an object
    [InlineData("{\"_ThisUnitLevel\":2")]        // cut short
    [InlineData("")]
    public void Text_that_does_not_fit_the_record_raises_a_json_exception_and_changes_nothing(string json)
    {
        var h = new Holder { Level = 1 };
        // ThrowsAny also accepts types derived from JsonException, which Throws would reject.
        Assert.ThrowsAny<JsonException>(() => JsonRecord.FromJsonOverwrite(json, h));
        Assert.Equal(1, h.Level);
    }

    [Fact]
    public void A_record_is_left_whole_when_a_later_member_does_not_fit()
    {
        var m = new Mixed();
        // The flag fits and comes first, so storing members as they are read would leave it false;
        // the whole text has to be checked before a field is set.
        Assert.ThrowsAny<JsonException>(() => JsonRecord.FromJsonOverwrite("{\"on\":false,\"count\":\"x\"}", m));
        Assert.True(m.on); // the field before the failing one is untouched
    }

    [Theory]
    [InlineData("{\"on\":1}")]
    [InlineData("{\"speed\":\"fast\"}")]
    public void Wrong_kinds_for_other_fields_raise_a_json_exception(string json)
        => Assert.ThrowsAny<JsonException>(() => JsonRecord.FromJson<Mixed>(json));
}
