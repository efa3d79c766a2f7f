/*
 * Turns consent text into a core record by checking its size, decoding the part before the first
 * dot to bytes and reading those bytes as one run of bits. Parse makes a BitReader for each call,
 * and ReadCore passes it on to the section readers, so they all share its position. No field
 * carries a marker, which makes the order of reads the format itself: a skipped or swapped read
 * shifts what follows. Purpose ids are looked up in the vendor list given at construction; vendor
 * ids stay plain numbers.
 */
using System.Buffers.Text;

namespace Dravolt.Legal;

/// <summary>
/// Decodes the core segment of TCF v2 TC strings against a vendor list: base64url without padding, fixed bit fields
/// in order, then the vendor sections and the publisher restrictions. Segments after the first '.' are not read. A
/// string that is not one fails with <see cref="TcStringFormatException"/>.
/// </summary>
public sealed class TcStringParser(TcfVendorList vendorList)
{
    /// <summary>Longer strings are refused unread; real ones stay far below.</summary>
    public const int MaxLength = 16 * 1024;

    private const int PurposeBits = 24;
    private const int SpecialFeatureBits = 12;

    public TcfVendorList VendorList { get; } = vendorList ?? throw new ArgumentNullException(nameof(vendorList));

    /// <exception cref="TcStringFormatException">The text is empty, too long, not base64url, too short for its
    /// fields, or of another version than 2.</exception>
    public TcString Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            throw new TcStringFormatException("TC string is empty");
        }

        if (text.Length > MaxLength)
        {
            throw new TcStringFormatException($"TC string is {text.Length} characters long, over the limit of {MaxLength}");
        }

        // With no dot the whole text is the core. A text that starts with a dot yields zero bytes
        // and then fails at the version read as too short.
        var end = text.IndexOf('.', StringComparison.Ordinal);
        var core = end < 0 ? text.AsSpan() : text.AsSpan(0, end);
        byte[] bytes;
        try
        {
            bytes = Base64Url.DecodeFromChars(core);
        }
        catch (FormatException e)
        {
            throw new TcStringFormatException("TC string core segment is not base64url", e);
        }

        return new TcString(ReadCore(new BitReader(bytes)));
    }

    private TcCoreSegment ReadCore(BitReader bits)
    {
        // The layout below holds for version 2 alone, so the version is checked before the other
        // fields are read. It fills the first base64url character, which is therefore 'C' (value
        // 2).
        var version = bits.ReadInt(6);
        if (version != 2)
        {
            throw new TcStringFormatException($"TC string version {version} is not supported (expected 2)");
        }

        // Initialisers run in the order written, and each read moves the reader on. Reordering
        // these lines would change the values, often without an error.
        return new TcCoreSegment
        {
            Version = version,
            Created = bits.ReadDeciseconds(),
            LastUpdated = bits.ReadDeciseconds(),
            CmpId = bits.ReadInt(12),
            CmpVersion = bits.ReadInt(12),
            ConsentScreen = bits.ReadInt(6),
            ConsentLanguage = bits.ReadLetters(),
            VendorListVersion = bits.ReadInt(12),
            TcfPolicyVersion = bits.ReadInt(6),
            IsServiceSpecific = bits.ReadBool(),
            UseNonStandardTexts = bits.ReadBool(),
            SpecialFeatureOptIns = bits.ReadBitField(SpecialFeatureBits),
            PurposesConsent = Resolve(bits.ReadBitField(PurposeBits)),
            PurposesLITransparency = Resolve(bits.ReadBitField(PurposeBits)),
            PurposeOneTreatment = bits.ReadBool(),
            PublisherCountryCode = bits.ReadLetters(),
            VendorConsents = ReadVendorSection(bits),
            VendorLegitimateInterests = ReadVendorSection(bits),
            PublisherRestrictions = ReadPublisherRestrictions(bits),
        };
    }

    private List<TcPurposeEntry> Resolve(SortedSet<int> ids) => [.. ids.Select(id => new TcPurposeEntry(id, VendorList.FindPurpose(id)))];

    /// <summary>
    /// The flag after the 16-bit highest id picks the encoding: set means a list of ranges, clear
    /// means one bit for each id up to the highest. A highest id of 0 with a clear flag gives an
    /// empty set.
    /// </summary>
    private static SortedSet<int> ReadVendorSection(BitReader bits)
    {
        var maxVendorId = bits.ReadInt(16);
        return bits.ReadBool() ? ReadRanges(bits, maxVendorId) : bits.ReadBitField(maxVendorId);
    }

    private static List<TcPublisherRestriction> ReadPublisherRestrictions(BitReader bits)
    {
        var count = bits.ReadInt(12);
        var restrictions = new List<TcPublisherRestriction>(count);
        for (var i = 0; i < count; i++)
        {
            var purposeId = bits.ReadInt(6);
            var type = bits.ReadInt(2);
            // A restriction carries no highest vendor id, so the bound is the largest 16-bit
            // value. That leaves only a start of 0 or a reversed range to be refused.
            restrictions.Add(new TcPublisherRestriction(purposeId, type, ReadRanges(bits, ushort.MaxValue)));
        }

        return restrictions;
    }

    // Entries of single ids or inclusive ranges, none past maxVendorId. Overlapping ranges are merged before the ids
    // are listed, so a hostile string costs at most one pass over the id space.
    private static SortedSet<int> ReadRanges(BitReader bits, int maxVendorId)
    {
        var entries = bits.ReadInt(12);
        var ranges = new List<(int Start, int Last)>(entries);
        for (var i = 0; i < entries; i++)
        {
            var isRange = bits.ReadBool();
            var start = bits.ReadInt(16);
            var last = isRange ? bits.ReadInt(16) : start;
            if (start < 1 || last < start || last > maxVendorId)
            {
                throw new TcStringFormatException($"TC string has a vendor range {start}-{last} outside 1-{maxVendorId}");
            }

            ranges.Add((start, last));
        }

        ranges.Sort();
        var ids = new SortedSet<int>();
        var next = 1;
        foreach (var (start, last) in ranges)
        {
            // The ranges are sorted by start, so next is one past the highest id listed so far.
            // For 3-7 and 5-9 the first pass adds 3 to 7, and the second starts at 8 and adds 8
            // and 9. A range inside an earlier one adds nothing.
            for (var id = Math.Max(start, next); id <= last; id++)
            {
                ids.Add(id);
            }

            next = Math.Max(next, last + 1);
        }

        return ids;
    }

    private sealed class BitReader(byte[] bytes)
    {
        private readonly long _length = bytes.LongLength * 8;
        private long _position;

        public int ReadInt(int count) => (int)ReadLong(count);

        public bool ReadBool() => ReadLong(1) == 1;

        /// <summary>
        /// The field counts tenths of a second, hence the factor 100. Its 36 bits reach about 218
        /// years past 1970, well within DateTime.
        /// </summary>
        public DateTime ReadDeciseconds() => DateTime.UnixEpoch.AddMilliseconds(ReadLong(36) * 100d);

        // Two letters, six bits each, 0 for 'A'.
        public string ReadLetters()
        {
            var first = ReadInt(6);
            var second = ReadInt(6);
            if (first > 25 || second > 25)
            {
                throw new TcStringFormatException($"TC string has a letter code {Math.Max(first, second)} past 'Z'");
            }

            return string.Concat((char)('A' + first), (char)('A' + second));
        }

        // Bit i (from 0) set means id i + 1.
        public SortedSet<int> ReadBitField(int count)
        {
            // Checked for the whole field at once, so a short string fails before any of its bits
            // are consumed and the message gives the full width.
            Require(count);
            var ids = new SortedSet<int>();
            for (var i = 0; i < count; i++)
            {
                if (ReadLong(1) == 1)
                {
                    ids.Add(i + 1);
                }
            }

            return ids;
        }

        private long ReadLong(int count)
        {
            Require(count);
            long value = 0;
            for (var i = 0; i < count; i++, _position++)
            {
                // Bits run from the highest of each byte to the lowest. Position 10 is byte 1 with
                // a shift of 5, the third bit from the top.
                var bit = (bytes[_position >> 3] >> (7 - (int)(_position & 7))) & 1;
                value = (value << 1) | (long)bit;
            }

            return value;
        }

        private void Require(int count)
        {
            if (_position + count > _length)
            {
                throw new TcStringFormatException(
                    $"TC string is too short: {count} bits needed at bit {_position}, {_length} bits in all");
            }
        }
    }
}
