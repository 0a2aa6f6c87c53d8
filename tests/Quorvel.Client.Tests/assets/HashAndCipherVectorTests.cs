/*
 * Compares the hashes, encodings and ciphers with reference values produced by independent tools,
 * so that data stays compatible with other implementations. Each row of Vectors names a kind, an
 * input, a key and the expected text; Matches_reference_value switches on the kind and runs each
 * entry point that should give that result, in both directions where the transformation can be
 * undone. ThroughHashObject covers the incremental use of Crc32, and Hex brings checksums into the
 * form used in the table.
 */
using System.Text;
using Quorvel.Client;

namespace Quorvel.Client.Tests.Assets;

public class HashAndCipherVectorTests
{
    // Every expected value below was computed outside this code base, with python3 3.x:
    //   crc      zlib.crc32(data)                          (seeded rows: zlib.crc32(data, ~seed & 0xFFFFFFFF))
    //   crc32c   a bitwise reflected CRC in python with polynomial 0x82F63B78 (the digits row is the published check value)
    //   md5      hashlib.md5(s.encode()).hexdigest()
    //   fnv      FNV-1a over s.encode('utf-16-le') code units, & 0x7FFFFFFF
    //   base64   base64.b64encode(...)
    //   xor      base64.b64encode(bytes(b ^ key[i % len(key)] ...)) over UTF-8 bytes
    //   aes      cryptography's AES/ECB with PKCS7 padding, base64 (the 32-byte row checked again with `openssl enc -aes-256-ecb`)
    //   xy       base64 of UTF-8, + -> -, / -> _, = dropped, then md5(b + secret).upper()[8:24].lower()
    public static TheoryData<string, string, string, string> Vectors => new()
    {
        { "crc", "", "", "00000000" },
        { "crc", "123456789", "", "CBF43926" },
        { "crc", "The quick brown fox jumps over the lazy dog", "", "414FA339" },
        { "crc", "中文", "", "5A09ED37" },
        { "crc-bytes-0-255", "", "", "29058C73" },
        { "crc-ascii", "h\u00e9llo", "", "92A04940" },
        { "crc-seed", "123456789", "00000000", "D202D277" },
        { "crc-seed", "123456789", "12345678", "18026B2A" },
        { "crc-seed", "123456789", "FFFFFFFF", "CBF43926" },
        { "crc32c", "123456789", "FFFFFFFF", "E3069283" },
        { "crc32c", "The quick brown fox jumps over the lazy dog", "00000000", "4C011DA1" },
        { "md5", "", "", "d41d8cd98f00b204e9800998ecf8427e" },
        { "md5", "ui_icons", "", "1cbe911bc480b1f5256b959bbc81d9cc" },
        { "md5", "中文", "", "a7bac2239fcdcb3a067903d8077c4a07" },
        { "fnv", "", "", "18652613" },
        { "fnv", "abc", "", "440920331" },
        { "fnv", "中文😀", "", "290322960" },
        { "base64-bytes", "00 01 02 FD FE FF", "", "AAEC/f7/" },
        { "base64-bytes", "68 65 6C 6C 6F", "", "aGVsbG8=" },
        { "xor", "hello world", "key", "AwAVBwpZHAoLBwE=" },
        { "xor", "价格 42", "密钥", "ARQxDzIZxZu0" },
        { "aes", "hello world", "0123456789abcdef", "gWm+1O9JqIdFWcWyANqt5w==" },
        { "aes", "", "0123456789abcdef", "N3Ii4GGpJMWRzZwn6hY+1A==" },
        { "aes", "exactly16bytes!!", "0123456789abcdef", "vySh1i6plfqwFBKXZlyeIjdyIuBhqSTFkc2cJ+oWPtQ=" },
        { "aes", "hello world", "0123456789abcdef01234567", "WwewzJCE/LpLGdZR4elkJA==" },
        { "aes", "hello world", "0123456789abcdef0123456789abcdef", "KatcdPi766sYQPaO+G5kXA==" },
        { "xy", "{\"uid\":1,\"v\":\"??>\"}", "secret", "eyJ0dLDtUiTrFjBjEhZ_Qp3fkGi93l789hlqc55615" },
        { "xy", ">>>???~~~", "k3y", "Pj4-Pz8_fn5-0991caf2ce61954a" },
        { "xy", "a", "s", "YQ009ff5d4e50ab216" },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Matches_reference_value(string kind, string input, string key, string expected)
    {
        // Taken from the input column for all kinds, though base64-bytes parses that column as a
        // list of hex bytes instead.
        var utf8 = Encoding.UTF8.GetBytes(input);
        switch (kind)
        {
            case "crc":
                // The static method, the helper and the hash object must agree, so a change to one
                // of them cannot drift from the others unnoticed.
                Assert.Equal(expected, Hex(Crc32.Compute(utf8)));
                Assert.Equal(expected, Hex(GHelper.CrcHash(utf8)));
                Assert.Equal(expected, Hex(ThroughHashObject(new Crc32(), utf8)));
                break;
            case "crc-bytes-0-255":
                var all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
                Assert.Equal(expected, Hex(Crc32.Compute(all)));
                Assert.Equal(expected, Hex(ResHelper.CrcHash(all)));
                break;
            case "crc-ascii":
                // This goes through the string overload. The é in the row pins down how that
                // overload turns a non-ASCII character into bytes.
                Assert.Equal(expected, Hex(GHelper.CrcHash(input)));
                break;
            case "crc-seed":
                // The seed is the raw starting register. FFFFFFFF gives the same result as the
                // unseeded rows, so that is the default; zlib expects the inverted value, hence
                // the ~ in the table's notes.
                var seed = Convert.ToUInt32(key, 16);
                Assert.Equal(expected, Hex(Crc32.Compute(seed, utf8)));
                Assert.Equal(expected, Hex(ThroughHashObject(new Crc32(Crc32.DefaultPolynomial, seed), utf8)));
                break;
            case "crc32c":
                var crc32cSeed = Convert.ToUInt32(key, 16);
                Assert.Equal(expected, Hex(Crc32.Compute(0x82F63B78u, crc32cSeed, utf8)));
                Assert.Equal(expected, Hex(ThroughHashObject(new Crc32(0x82F63B78u, crc32cSeed), utf8)));
                break;
            case "md5":
                Assert.Equal(expected, GHelper.Md5Sum(input));
                // The string and byte overloads must match, which fixes UTF-8 as the encoding used
                // for text.
                Assert.Equal(expected, GHelper.Md5Sum(utf8));
                Assert.Equal(expected, ResHelper.Md5Sum(input));
                break;
            case "fnv":
                // The hash is masked to 31 bits, so it is never negative. For empty text only the
                // FNV starting value remains: 2166136261 less 2147483648 is 18652613.
                Assert.Equal(int.Parse(expected), GHelper.HashString(input));
                Assert.Equal(int.Parse(expected), ResHelper.HashString(input));
                break;
            case "base64-bytes":
                // The input lists bytes in hex, separated by spaces, which lets the row hold bytes
                // that are not valid text.
                var bytes = input.Split(' ').Select(b => Convert.ToByte(b, 16)).ToArray();
                Assert.Equal(expected, GHelper.ToBase64String(bytes));
                Assert.Equal(bytes, GHelper.FromBase64String(expected));
                // The formatter puts a space after the last byte too, so the input needs one
                // added. The parser below takes digits without spaces and accepts lower case.
                Assert.Equal(input + " ", GHelper.ByteArrayToHexString(bytes, 0, bytes.Length));
                Assert.Equal(bytes, GHelper.HexStringToByteArray(input.Replace(" ", "").ToLowerInvariant()));
                break;
            case "xor":
                // The key repeats over the UTF-8 bytes of the text: 'h' ^ 'k' = 0x03, 'e' ^ 'e' =
                // 0x00 and 'l' ^ 'y' = 0x15 encode to "AwAV", the start of the expected value. The
                // other entry points must yield the same base64.
                Assert.Equal(expected, XOR.encrypt(input, key));
                Assert.Equal(expected, GHelper.XorEncrypt(input, key));
                Assert.Equal(expected, CustomCryptograph.Encrypt(input, key));
                Assert.Equal(expected, CustomCryptograph.EncryptBase64Lua(input, key));
                // The byte array overload receives its own copy, so the shared utf8 array stays as
                // it is whatever the method does to its argument.
                Assert.Equal(expected, CustomCryptograph.EncryptLua((byte[])utf8.Clone(), key));
                Assert.Equal(input, XOR.decrypt(expected, key));
                Assert.Equal(input, GHelper.XorDecrypt(expected, key));
                Assert.Equal(input, CustomCryptograph.Decrypt(expected, key));
                Assert.Equal(input, CustomCryptograph.DecryptBase64Lua(expected, key));
                break;
            case "aes":
                // The length of the key selects the AES variant: 16, 24 or 32 bytes. Padding is
                // always added, so the 16-byte input produces two blocks and the empty input still
                // produces one.
                Assert.Equal(expected, GHelper.EncryptText(input, key));
                Assert.Equal(input, GHelper.DecryptText(expected, key));
                Assert.Equal(input, GHelper.DecryptTextSafely(expected, key));
                break;
            case "xy":
                // The result is the URL-safe base64 followed directly by 16 hex characters of the
                // digest. For "a" that is "YQ" plus the digest; there is no separator, and a '-'
                // just before the digest belongs to the base64.
                Assert.Equal(expected, GHelper.EncodeXY(input, key));
                break;
            default:
                // A mistyped kind fails here instead of passing without having checked anything.
                throw new InvalidOperationException("Unknown vector kind " + kind);
        }
    }

    [Fact]
    public void Hash_object_restarts_after_each_finished_hash()
    {
        using var crc = new Crc32();
        var digits = Encoding.ASCII.GetBytes("123456789");
        var first = crc.ComputeHash(digits);
        // The second hash reads the same data from a stream on the same object. It matches only if
        // the register was reset after the first.
        var second = crc.ComputeHash(new MemoryStream(digits));
        // The hash bytes come most significant first, so they read in the same order as the number
        // 0xCBF43926.
        Assert.Equal(new byte[] { 0xCB, 0xF4, 0x39, 0x26 }, first);
        Assert.Equal(first, second);
        // The numeric result remains readable after ComputeHash has finished.
        Assert.Equal(0xCBF43926u, crc.GetHashResult());
        Assert.Equal(32, crc.HashSize);
    }

    private static uint ThroughHashObject(Crc32 crc, byte[] data)
    {
        // Fed in uneven pieces, so the register must carry across blocks.
        crc.Initialize();
        var offset = 0;
        foreach (var piece in new[] { 1, 3, 7 })
        {
            // Short input runs out early: nine digits are fed as 1, 3 and 5 bytes, leaving an
            // empty final block, and empty input sends only blocks of length zero. Both must still
            // give the right checksum.
            var length = Math.Min(piece, data.Length - offset);
            crc.TransformBlock(data, offset, length, null, 0);
            offset += length;
        }
        // This call completes the hash and has to come before Hash is read.
        crc.TransformFinalBlock(data, offset, data.Length - offset);
        // Checks that the byte form and the numeric form of the result agree, reading the bytes as
        // a big-endian number.
        Assert.Equal(crc.GetHashResult(), Convert.ToUInt32(Convert.ToHexString(crc.Hash!), 16));
        return crc.GetHashResult();
    }

    /// <summary>
    /// Eight digits with leading zeros, in upper case, to match rows such as 00000000 character for
    /// character.
    /// </summary>
    private static string Hex(uint value) => value.ToString("X8");
}
