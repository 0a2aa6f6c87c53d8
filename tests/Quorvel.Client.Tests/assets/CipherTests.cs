/*
 * Checks the failure behaviour and the key handling of the text ciphers and hex helpers in
 * GHelper, XOR and CustomCryptograph. The strict methods raise an exception on bad input, while
 * DecryptTextSafely turns the same failures into null. The other tests cover hex parsing, XOR on
 * byte arrays and the derivation of 32-character keys, including the cached device key. That cache
 * and its identifier source are static, so the test that uses them resets both when it is done.
 */
using System.Security.Cryptography;
using System.Text;
using Quorvel.Client;

namespace Quorvel.Client.Tests.Assets;

public class CipherTests
{
    /// <summary>
    /// Each row pairs the name of a failure with the exception type expected. The name selects a
    /// call in the switch below, so a new row needs an arm there too; otherwise it falls through to
    /// the last one.
    /// </summary>
    public static TheoryData<string, Type> Failures => new()
    {
        { "bad base64", typeof(FormatException) },
        { "aes key of 10 bytes", typeof(CryptographicException) },
        { "aes with the wrong key", typeof(CryptographicException) },
        { "empty xor key", typeof(ArgumentException) },
        { "odd hex length", typeof(FormatException) },
        { "hex digit G", typeof(FormatException) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Bad_input_is_raised_to_the_caller(string failure, Type expected)
    {
        Action call = failure switch
        {
            "bad base64" => () => GHelper.FromBase64String("not*base64"),
            "aes key of 10 bytes" => () => GHelper.EncryptText("x", "0123456789"),
            "aes with the wrong key" => () => GHelper.DecryptText("gWm+1O9JqIdFWcWyANqt5w==", "fedcba9876543210"),
            "empty xor key" => () => XOR.encrypt("x", ""),
            "odd hex length" => () => GHelper.HexStringToByteArray("ABC"),
            _ => () => GHelper.HexStringToByteArray("0G"),
        };

        var error = Record.Exception(call);

        // Accepts the expected type or a subclass of it, so a more specific exception also passes.
        Assert.IsAssignableFrom(expected, error);
    }

    /// <summary>
    /// The rows fail at different stages: decoding the base64, accepting the key length, and
    /// removing the padding after decryption with the wrong key.
    /// </summary>
    [Theory]
    [InlineData("not*base64", "0123456789abcdef")]
    [InlineData("gWm+1O9JqIdFWcWyANqt5w==", "short")]
    [InlineData("gWm+1O9JqIdFWcWyANqt5w==", "fedcba9876543210")]
    public void Safe_decryption_gives_null_instead_of_raising(string data, string key)
    {
        Assert.Null(GHelper.DecryptTextSafely(data, key));
    }

    [Fact]
    public void Hex_digits_punctuation_and_ranges_follow_the_lookup_table()
    {
        // ':' .. '@' sit between the digits and the letters and read as 0.
        Assert.Equal(new byte[] { 0x0A, 0xFF, 0x00, 0x90 }, GHelper.HexStringToByteArray("0aFf:@9?"));
        // The last two arguments are a start and an exclusive end, not a length: 2 and 4 select
        // the bytes at index 2 and 3. A space follows each byte, including the last.
        Assert.Equal("02 03 ", GHelper.ByteArrayToHexString([0, 1, 2, 3, 4], 2, 4));
        Assert.Equal("", GHelper.ByteArrayToHexString([0, 1, 2], 2, 2));
    }

    [Fact]
    public void Byte_array_members_xor_in_place_and_undo_each_other()
    {
        var original = Encoding.UTF8.GetBytes("score=120;gold=9");
        // Encrypt changes the array it is given, so a copy is used to keep the original for
        // comparison.
        var bytes = (byte[])original.Clone();

        CustomCryptograph.Encrypt(bytes, "k");
        // A one-character key applies to each byte alike: 's' (0x73) with 'k' (0x6B) gives 0x18.
        Assert.Equal(original.Select(b => (byte)(b ^ (byte)'k')), bytes);
        CustomCryptograph.Decrypt(bytes, "k");
        Assert.Equal(original, bytes);

        // DecryptLua xors the text's UTF-8 bytes: applied to the raw xor result it gives the plain bytes back.
        var xored = CustomCryptograph.DecryptLua("abc", "z");
        Assert.Equal(new[] { (byte)('a' ^ 'z'), (byte)('b' ^ 'z'), (byte)('c' ^ 'z') }, xored);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("\u00e9")]
    [InlineData("0123456789abcdef0123456789abcdef-longer-than-32")]
    public void Key_of_32_characters_pads_with_each_position_and_masks_non_ascii(string key)
    {
        var utf8 = Encoding.UTF8.GetBytes(key);
        // Builds the expected key by position: a UTF-8 byte of the input if there is one, with '?'
        // for bytes above 127, else the character whose code is the position. "abc" becomes a, b,
        // c and then codes 3 to 31; é takes two bytes and so gives two question marks; input
        // beyond 32 bytes is cut off.
        var expected = new string(Enumerable.Range(0, 32)
            .Select(i => i < utf8.Length ? (utf8[i] > 127 ? '?' : (char)utf8[i]) : (char)i).ToArray());

        var derived = GHelper.Get32BitCryptKey(key);

        Assert.Equal(expected, derived);
        Assert.Equal(GHelper.EncryptText("x", derived), GHelper.EncryptText("x", expected));
    }

    [Fact]
    public void Device_key_is_built_once_from_the_identifier_source()
    {
        var previous = AssetsEnvironment.DeviceUniqueIdentifier;
        var calls = 0;
        try
        {
            // The key may be cached from earlier use, and a cached key would hide the missing
            // source that the next check relies on.
            GHelper.ForgetDeviceCryptKey();
            AssetsEnvironment.DeviceUniqueIdentifier = null;
            Assert.Throws<InvalidOperationException>(() => GHelper.Device32BitCryptKey);

            // The failed attempt above must leave nothing cached, so that this source is asked.
            // The counter then shows that two reads of the key query it only once.
            AssetsEnvironment.DeviceUniqueIdentifier = () => { calls++; return "device-0001"; };
            Assert.Equal(GHelper.Get32BitCryptKey("device-0001"), GHelper.Device32BitCryptKey);
            Assert.Equal(GHelper.Get32BitCryptKey("device-0001"), GHelper.Device32BitCryptKey);
            Assert.Equal(1, calls);
        }
        finally
        {
            AssetsEnvironment.DeviceUniqueIdentifier = previous;
            // Without this, the key made from the test identifier would stay cached for whatever
            // runs next.
            GHelper.ForgetDeviceCryptKey();
        }
    }
}
