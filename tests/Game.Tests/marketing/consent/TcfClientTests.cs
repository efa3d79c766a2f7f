/*
 * Checks TcfClient through its two Initialize overloads, one taking the TcfScriptable asset and
 * one taking vendor-list JSON, and through the parser that GetParser then hands out. The client is
 * one shared instance, TcfClient.I, so a test that decodes must call Initialize first; the parser
 * resolves purpose ids against the list loaded at that point. TC strings come from ConsentHost,
 * from TcStringEncoder or, where single bits matter, from the nested BitText. Parsed results are
 * compared with values worked out by hand, and damaged input is expected to fail with a telling
 * message.
 */
using Dravolt.Legal;
using Game.Tests.Foundation;
using Platform.Consent;

namespace Game.Tests.Marketing.Consent;

/// <summary>The vendor list from the asset and from vendor-list JSON, and TC strings decoded against it.</summary>
public sealed class TcfClientTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_asset_gives_the_versions_the_epoch_date_and_records_only_for_the_purposes_it_lists()
    {
        // Seven purposes are listed while the string below consents to ten, so ids 8 to 10 have no
        // record to resolve to.
        var config = new TcfScriptable
        {
            GvlFormatVersion = 3,
            VendorListVersion = 12,
            TcfPolicyVersion = 4,
            LastUpdated = 0,
            Purposes = [.. Enumerable.Range(1, 7).Select(id => new TcfPurposeRecord { Id = id, Name = $"p{id}", Consentable = true })],
        };
        TcfClient.I.Initialize(config);

        var list = TcfClient.I.VendorList;
        Assert.Equal((3, 12, 4), (list.GvlFormatVersion, list.VendorListVersion, list.TcfPolicyVersion));
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), list.LastUpdated);
        // DateTime equality compares ticks and ignores Kind, so the comparison above would also
        // pass for a local or unspecified time.
        Assert.Equal(DateTimeKind.Utc, list.LastUpdated.Kind);

        // The first list is consent and the second legitimate interest. An id without a record
        // stays in the result with a null Purpose, so a consent is not lost because the list is
        // older than the string.
        var core = TcfClient.I.GetParser().Parse(ConsentHost.TcString([.. Enumerable.Range(1, 10)], [2])).Core;
        Assert.Equal(Enumerable.Range(1, 10), core.PurposesConsent.Select(p => p.Id));
        Assert.Equal(Enumerable.Range(1, 7), core.PurposesConsent.Where(p => p.Purpose is not null).Select(p => p.Id));
        Assert.Equal("p2", Assert.Single(core.PurposesLITransparency).Purpose?.Name);
    }

    [Fact]
    public void The_shipped_asset_lists_the_ten_purposes_of_the_standard()
    {
        // Reads the real asset, not one built in the test, so editing its purposes, their order or
        // their Consentable flags can fail here.
        var config = Engine.Assets.Resources.Load<TcfScriptable>(TcfScriptable.ResourcePath);

        Assert.NotNull(config);
        Assert.Equal(Enumerable.Range(1, 10), config.Purposes.Select(p => p.Id));
        Assert.Equal("Store and/or access information on a device", config.Purposes[0].Name);
        Assert.All(config.Purposes, p => Assert.True(p.Consentable));
    }

    [Fact]
    public void The_decoder_reads_each_core_field_at_its_place_in_the_standard()
    {
        // Version 2, created and updated at 1 000 000 deciseconds, CMP 300 version 7, screen 5, language "FR",
        // vendor list 90, policy 4, service-specific, special feature 1, purposes 1 and 3 consented, 2 by legitimate
        // interest, publisher "DE", vendor consents 1 and 4 in a bit field, vendor interests 2 to 3 as a range.
        var bits = new BitText()
            .Add(2, 6).Add(1_000_000, 36).Add(1_000_000, 36).Add(300, 12).Add(7, 12).Add(5, 6).Add(5, 6).Add(17, 6)
            .Add(90, 12).Add(4, 6).Add(1, 1).Add(0, 1).Add(0b1000_0000_0000, 12)
            .Add(0b1010 << 20, 24).Add(0b0100 << 20, 24).Add(0, 1).Add(3, 6).Add(4, 6);
        // The fixed part ends here: 120 bits up to the two language letters, 20 up to the stacks
        // flag, 12 for special features, 48 for both purpose fields and 13 for the publisher part.
        // Vendor sections vary in length, so a slip above would shift all that follows.
        Assert.Equal(213, bits.Count);
        // Each vendor section starts with its highest id in 16 bits and a flag. Flag 0 means one
        // bit per id, so 1001 gives vendors 1 and 4; flag 1 means a 12-bit count of entries, here
        // one range from 2 to 3. The last 12 bits say there are no publisher restrictions.
        bits.Add(4, 16).Add(0, 1).Add(0b1001, 4)
            .Add(3, 16).Add(1, 1).Add(1, 12).Add(1, 1).Add(2, 16).Add(3, 16)
            .Add(0, 12);
        TcfClient.I.Initialize(new TcfScriptable());

        // A second segment after the dot must not disturb how the core is read.
        var core = TcfClient.I.GetParser().Parse(bits.Encode() + ".YAAAAAAAAAAA").Core;

        // 1 000 000 deciseconds are 100 000 seconds: one day (86 400) plus 13 600, which is 3 h 46
        // min 40 s after the epoch.
        Assert.Equal(new DateTime(1970, 1, 2, 3, 46, 40, DateTimeKind.Utc), core.Created);
        // Letters are stored as 6-bit numbers counted from A = 0, so 5 and 17 read as "FR", and 3
        // and 4 further down as "DE".
        Assert.Equal((300, 7, 5, "FR", 90, 4), (core.CmpId, core.CmpVersion, core.ConsentScreen, core.ConsentLanguage, core.VendorListVersion, core.TcfPolicyVersion));
        Assert.True(core.IsServiceSpecific);
        Assert.Equal([1], core.SpecialFeatureOptIns);
        // The leftmost bit of a field is id 1, so 1010 at the top of the 24 bits means purposes 1
        // and 3.
        Assert.Equal([1, 3], core.PurposesConsent.Select(p => p.Id));
        Assert.Equal([2], core.PurposesLITransparency.Select(p => p.Id));
        // The asset given to Initialize lists no purposes, so the ids decode but resolve to
        // nothing.
        Assert.All(core.PurposesConsent, p => Assert.Null(p.Purpose));
        Assert.Equal("DE", core.PublisherCountryCode);
        Assert.Equal([1, 4], core.VendorConsents);
        Assert.Equal([2, 3], core.VendorLegitimateInterests);
        Assert.Empty(core.PublisherRestrictions);
    }

    [Fact]
    public void The_decoder_reads_what_the_desktop_encoder_writes()
    {
        TcfClient.I.Initialize(new TcfScriptable());
        // The 300 milliseconds are exactly 3 deciseconds. The format holds no finer step, so a
        // time with, say, 350 ms could not come back equal.
        var created = new DateTime(2024, 5, 6, 7, 8, 9, 300, DateTimeKind.Utc);
        // Several values sit at the edge of their field: 4095 fills 12 bits, "Z" is the last
        // letter and 24 the last purpose bit.
        var text = TcStringEncoder.Encode(new TcStringContent
        {
            Created = created,
            LastUpdated = created.AddDays(1),
            CmpId = 4095,
            CmpVersion = 2,
            ConsentLanguage = "ZZ",
            VendorListVersion = 150,
            PurposesConsent = [1, 24],
            PurposesLITransparency = [7],
            PublisherCountryCode = "GB",
            VendorConsents = [5, 755],
            VendorLegitimateInterests = [],
        });

        // Base64url text in a TC string carries no padding.
        Assert.DoesNotContain('=', text);
        var core = TcfClient.I.GetParser().Parse(text).Core;
        Assert.Equal((created, created.AddDays(1)), (core.Created, core.LastUpdated));
        Assert.Equal((4095, 2, "ZZ", 150, "GB"), (core.CmpId, core.CmpVersion, core.ConsentLanguage, core.VendorListVersion, core.PublisherCountryCode));
        Assert.Equal([1, 24], core.PurposesConsent.Select(p => p.Id));
        Assert.Equal([7], core.PurposesLITransparency.Select(p => p.Id));
        Assert.Equal([5, 755], core.VendorConsents);
        Assert.Empty(core.VendorLegitimateInterests);
    }

    /// <summary>
    /// Each row pairs a string with a fragment of the expected message. Rows built with Core append
    /// a vendor section to a 213-bit fixed part: the range 5-11 passes the stated highest id 10,
    /// 5-4 runs backwards, and 4095 entries are announced with none following. In the last row 6 +
    /// 102 bits lead up to the first language letter, where 26 is one past Z.
    /// </summary>
    public static TheoryData<string, string> HostileStrings => new()
    {
        { "", "empty" },
        { "CP@@not*base64", "not base64url" },
        { "CAAA", "too short" },
        { new BitText().Add(1, 6).Add(0, 250).Encode(), "version 1 is not supported" },
        { new string('A', TcStringParser.MaxLength + 1), "over the limit" },
        { Core(new BitText().Add(10, 16).Add(1, 1).Add(1, 12).Add(1, 1).Add(5, 16).Add(11, 16)), "vendor range 5-11 outside 1-10" },
        { Core(new BitText().Add(10, 16).Add(1, 1).Add(1, 12).Add(1, 1).Add(5, 16).Add(4, 16)), "vendor range 5-4" },
        { Core(new BitText().Add(10, 16).Add(1, 1).Add(4095, 12)), "too short" },
        { new BitText().Add(2, 6).Add(0, 102).Add(26, 6).Add(0, 200).Encode(), "letter code 26" },
    };

    [Theory]
    [MemberData(nameof(HostileStrings))]
    public void A_hostile_or_damaged_string_fails_with_a_clear_reason(string text, string reason)
    {
        TcfClient.I.Initialize(new TcfScriptable());

        // Assert.Throws accepts this exact type only, so an index or base64 exception escaping
        // from the parser fails the test.
        var error = Assert.Throws<TcStringFormatException>(() => TcfClient.I.GetParser().Parse(text));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Overlapping_ranges_over_the_whole_id_space_decode_to_one_set()
    {
        // 400 entries each name ids 1 to 65535, about 26 million ids in all from roughly 2 200
        // characters. The result must still be a set of 65535, so repeats may not add up.
        var vendors = new BitText().Add(65535, 16).Add(1, 1).Add(400, 12);
        for (var i = 0; i < 400; i++)
        {
            vendors.Add(1, 1).Add(1, 16).Add(65535, 16);
        }

        TcfClient.I.Initialize(new TcfScriptable());
        var core = TcfClient.I.GetParser().Parse(Core(vendors.Add(0, 16).Add(0, 1).Add(0, 12))).Core;

        Assert.Equal(65535, core.VendorConsents.Count);
    }

    [Fact]
    public void The_vendor_list_json_resolves_ids_and_drops_those_it_does_not_hold()
    {
        // The gaps are deliberate: there is no policy version, special purposes or features, and
        // the stack and vendor 8 refer to ids (9, 99, feature 1) that the list does not define.
        const string json = """
            {
              "gvlSpecificationVersion": 3,
              "vendorListVersion": 77,
              "lastUpdated": "2024-03-01T16:00:05Z",
              "purposes": { "1": { "id": 1, "name": "Store" }, "2": { "id": 2, "name": "Ads", "rightToObject": false } },
              "specialFeatures": { "1": { "id": 1, "name": "Geo", "description": "d" } },
              "stacks": { "3": { "id": 3, "name": "S", "purposes": [1, 9], "specialFeatures": [1] } },
              "vendors": {
                "8": { "id": 8, "name": "V", "purposes": [2, 99], "features": [1], "deletedDate": "2024-04-01T00:00:00Z", "httpGetLimit": 32 },
                "9": { "id": 9, "name": "W" }
              }
            }
            """;

        TcfClient.I.Initialize(json);

        var list = TcfClient.I.VendorList;
        // The absent policy version reads as 0.
        Assert.Equal((3, 77, 0), (list.GvlFormatVersion, list.VendorListVersion, list.TcfPolicyVersion));
        Assert.Equal(new DateTime(2024, 3, 1, 16, 0, 5, DateTimeKind.Utc), list.LastUpdated);
        // The JSON gives purpose 2 a single flag, as false; the record's other flag comes out true
        // although its field is absent.
        Assert.Equal(new TcfPurpose(2, "Ads", true, false), list.Purposes![2]);
        // A section missing from the JSON stays null, whereas a vendor's own missing or unresolved
        // lists come out empty, as the vendor checks below show.
        Assert.Null(list.SpecialPurposes);
        Assert.Null(list.Features);
        Assert.Equal([1], list.Stacks![3].Purposes.Keys);
        Assert.Equal([1], list.Stacks[3].SpecialFeatures.Keys);
        var vendor = list.Vendors![8];
        Assert.Equal([2], vendor.Purposes.Keys);
        Assert.Empty(vendor.Features);
        Assert.Equal((new DateTime(2024, 4, 1, 0, 0, 0, DateTimeKind.Utc), 32), (vendor.DeletedDate, vendor.OverflowHttpGetLimit));
        Assert.Empty(list.Vendors[9].Purposes);
        Assert.Null(list.Vendors[9].DeletedDate);
        // Data keeps the raw JSON reachable by its property names, beside the typed list.
        Assert.Equal(77, TcfClient.I.Data["vendorListVersion"].GetInt32());

        // The parser now decodes against this list.
        Assert.Equal("Ads", TcfClient.I.GetParser().Parse(ConsentHost.TcString([2])).Core.PurposesConsent[0].Purpose?.Name);
    }

    /// <summary>
    /// The second row shows that the key "1" does not stand in for a missing id inside the entry.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "not an object")]
    [InlineData("""{ "purposes": { "1": { "name": "no id" } } }""", "no integer \"id\"")]
    [InlineData("""{ "vendors": { "1": { "id": 1, "purposes": 5 } } }""", "not an array")]
    [InlineData("""{ "lastUpdated": "yesterday" }""", "not a date")]
    public void Vendor_list_json_of_the_wrong_shape_fails_with_a_clear_reason(string json, string reason)
    {
        var error = Assert.Throws<FormatException>(() => TcfClient.I.Initialize(json));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    // A core segment whose fixed part is zero (but for its version and letters) followed by the given bits.
    private static string Core(BitText rest) =>
        new BitText().Add(2, 6).Add(0, 207).Append(rest).Encode();

    /// <summary>Bits written in order, as the standard lays them out, and their base64url text.</summary>
    private sealed class BitText
    {
        /// <summary>
        /// One entry per bit, first written first, so fields need not line up with bytes until
        /// Encode packs them.
        /// </summary>
        private readonly List<bool> _bits = [];

        /// <summary>
        /// Writes the lowest count bits of value, highest first: Add(5, 6) appends 000101. Higher
        /// bits are dropped silently, so count must be wide enough for the value.
        /// </summary>
        public BitText Add(long value, int count)
        {
            for (var i = count - 1; i >= 0; i--)
            {
                _bits.Add(((value >> i) & 1) == 1);
            }

            return this;
        }

        /// <summary>
        /// Copies the other's bits directly behind the last one, with no padding between, and
        /// leaves the other unchanged.
        /// </summary>
        public BitText Append(BitText other)
        {
            _bits.AddRange(other._bits);
            return this;
        }

        public int Count => _bits.Count;

        public string Encode()
        {
            // Rounds up to whole bytes, so 213 bits take 27 bytes and the 3 spare bits stay zero.
            var bytes = new byte[(_bits.Count + 7) / 8];
            for (var i = 0; i < _bits.Count; i++)
            {
                if (_bits[i])
                {
                    // Bit 0 is the top bit of byte 0; bit 9 lands in byte 1 under mask 0x40.
                    bytes[i / 8] |= (byte)(0x80 >> (i % 8));
                }
            }

            // Turns standard base64 into the unpadded base64url alphabet.
            return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        }
    }
}
