/*
 * Packs consent values into a bit string and encodes it as text. Encode writes the fields one
 * after another through BitWriter, highest bit first, with no names or separators between them, so
 * a reader finds a field only by its position: order and widths must not change. BitWriter rejects
 * a value that does not fit its field instead of cutting it off, since a stray bit would shift or
 * corrupt what follows.
 */
using System.Buffers.Text;

namespace Platform.Consent;

/// <summary>What a core segment written by <see cref="TcStringEncoder"/> says.</summary>
public sealed record TcStringContent
{
    /// <summary>
    /// Converted to UTC when encoded; a time of unspecified kind is taken as local time. Times
    /// before 1970 are written as 0.
    /// </summary>
    public DateTime Created { get; init; } = DateTime.UnixEpoch;

    public DateTime LastUpdated { get; init; } = DateTime.UnixEpoch;

    public int CmpId { get; init; }

    public int CmpVersion { get; init; }

    public int ConsentScreen { get; init; } = 1;

    /// <summary>
    /// Two capital letters; Encode throws on lower case or another length.
    /// </summary>
    public string ConsentLanguage { get; init; } = "EN";

    public int VendorListVersion { get; init; }

    public int TcfPolicyVersion { get; init; } = 4;

    public bool IsServiceSpecific { get; init; } = true;

    /// <summary>Purpose ids 1 to 24.</summary>
    public IReadOnlyCollection<int> PurposesConsent { get; init; } = Array.Empty<int>();

    /// <summary>Purpose ids 1 to 24.</summary>
    public IReadOnlyCollection<int> PurposesLITransparency { get; init; } = Array.Empty<int>();

    public string PublisherCountryCode { get; init; } = "AA";

    /// <summary>Vendor ids from 1; written as a bit field.</summary>
    public IReadOnlyCollection<int> VendorConsents { get; init; } = Array.Empty<int>();

    /// <summary>
    /// Written as a second vendor field with its own length, independent of the consents.
    /// </summary>
    public IReadOnlyCollection<int> VendorLegitimateInterests { get; init; } = Array.Empty<int>();
}

/// <summary>Writes TCF v2 TC strings with a core segment only, base64url without padding.</summary>
public static class TcStringEncoder
{
    public static string Encode(TcStringContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var bits = new BitWriter();
        // The format version, 2, in six bits (000010). These form the first base64url character,
        // so the strings start with "C".
        bits.Write(2, 6);
        bits.Write(Deciseconds(content.Created), 36);
        bits.Write(Deciseconds(content.LastUpdated), 36);
        bits.Write(content.CmpId, 12);
        bits.Write(content.CmpVersion, 12);
        bits.Write(content.ConsentScreen, 6);
        bits.WriteLetters(content.ConsentLanguage);
        bits.Write(content.VendorListVersion, 12);
        bits.Write(content.TcfPolicyVersion, 6);
        bits.Write(content.IsServiceSpecific ? 1 : 0, 1);
        bits.Write(0, 1); // standard texts
        bits.WriteField(Array.Empty<int>(), 12); // special feature opt-ins
        bits.WriteField(content.PurposesConsent, 24);
        bits.WriteField(content.PurposesLITransparency, 24);
        bits.Write(0, 1); // purpose one treatment
        bits.WriteLetters(content.PublisherCountryCode);
        WriteVendors(bits, content.VendorConsents);
        WriteVendors(bits, content.VendorLegitimateInterests);
        bits.Write(0, 12); // publisher restrictions
        // Without vendors the fields add up to 259 bits. They fill 33 bytes, the last five bits
        // staying zero, which makes 44 characters.
        return Base64Url.EncodeToString(bits.ToArray());
    }

    private static void WriteVendors(BitWriter bits, IReadOnlyCollection<int> vendors)
    {
        // The highest id sets the length of the field: ids 2 and 5 give the maximum 5 in 16 bits,
        // a 0, then 01001. An empty list gives 17 zero bits, and an id above 65535 is rejected by
        // Write.
        var max = vendors.Count == 0 ? 0 : vendors.Max();
        bits.Write(max, 16);
        bits.Write(0, 1); // bit field, not ranges
        bits.WriteField(vendors, max);
    }

    /// <summary>
    /// Counts tenths of a second since 1970, rounded down: 1.25 s is 1250 ms and gives 12.
    /// </summary>
    private static long Deciseconds(DateTime time) =>
        Math.Max(0, (time.ToUniversalTime() - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond / 100);

    private sealed class BitWriter
    {
        private readonly List<byte> _bytes = [];
        /// <summary>
        /// Bits written so far; its low three bits are the position inside the last byte.
        /// </summary>
        private int _length;

        public void Write(long value, int count)
        {
            // Six bits hold 0 to 63, so 64 throws. The shift is skipped from 63 bits on, where it
            // would overflow a long and where every non-negative value fits anyway.
            if (value < 0 || (count < 63 && value >= 1L << count))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"does not fit in {count} bits");
            }

            for (var i = count - 1; i >= 0; i--)
            {
                WriteBit(((value >> i) & 1) == 1);
            }
        }

        // Bit i (from 0) stands for id i + 1.
        public void WriteField(IReadOnlyCollection<int> ids, int count)
        {
            // All ids are checked before the first bit goes out, so a bad id leaves the writer
            // unchanged.
            foreach (var id in ids)
            {
                if (id < 1 || id > count)
                {
                    throw new ArgumentOutOfRangeException(nameof(ids), id, $"ids run from 1 to {count}");
                }
            }

            // The set drops duplicates and makes order irrelevant: ids 3, 1, 3 in a field of 4
            // give 1010. A count of 0 writes nothing.
            var set = ids.ToHashSet();
            for (var id = 1; id <= count; id++)
            {
                WriteBit(set.Contains(id));
            }
        }

        public void WriteLetters(string letters)
        {
            // Letters are stored as 0 to 25, so "EN" becomes 4 and 13. Null fails the pattern too
            // and ends in the same exception.
            if (letters is not { Length: 2 } || !letters.All(char.IsAsciiLetterUpper))
            {
                throw new ArgumentException($"\"{letters}\" is not two capital letters", nameof(letters));
            }

            Write(letters[0] - 'A', 6);
            Write(letters[1] - 'A', 6);
        }

        public byte[] ToArray() => _bytes.ToArray();

        private void WriteBit(bool bit)
        {
            // At a multiple of eight the last byte is full, or there is none yet, so a zero byte
            // is added. Zero bits then need no further work.
            if ((_length & 7) == 0)
            {
                _bytes.Add(0);
            }

            if (bit)
            {
                // Fills the byte from its highest bit: the tenth bit has _length 9, so 0x80 is
                // shifted by 1 and sets 0x40 in the second byte.
                _bytes[^1] |= (byte)(0x80 >> (_length & 7));
            }

            _length++;
        }
    }
}
