using Arkenza.Session;

namespace Arkenza.Tests.Session;

public sealed class EncryptorTests
{
    // Expected values were worked out apart from this code: SHA-512 of the ASCII bytes (one "?" per UTF-16 unit
    // beyond ASCII) and the salt's four bytes lowest first, in Base64, "+" written "1plusplusplus1".
    [Theory]
    [InlineData(1953720175, "482913", "9qQwliIJhrqR1r56BiXfuxjmb32ZV4/IeGnGMuwmiWDFWueUVa54q/7LxydENGz9jRLQrMSMBv1plusplusplus14fHIx3daIRA==")]
    [InlineData(1953720175, "secreto", "YWH3ZijsF3U7A2j9kCNb5BUem74S6OK7m3mJw6kumOblq13DVKwaR6KvIn8AH/DaHPaP9rL8pu/fHxw5vyFSzA==")]
    [InlineData(1953720175, "contraseña", "/doRBLrrErgR9P2L11plusplusplus1OXC7YRMU5LXNn0MfxaK68IyU7MTG4JB0Pph76jTAhjAcpUoKFUWN9rwJCfTHNDkaYPWg==")]
    [InlineData(1953720175, "Ñandú", "BjojYYbnj0Xu0Ir7gHb/cG8tYGPuMP1plusplusplus1xaAjr8tZb9XnWKN9YWk7G9cEiyMR/nGWpEwnwE354hdVUEVomkwyXTA==")]
    // A letter beyond the first plane is two UTF-16 units, and each becomes "?", as the ASCII encoder does: "a??b".
    [InlineData(1953720175, "a😀b", "WZ8BfEWfFtEV0xeVIFanEOzVV1plusplusplus143lZS3/9Q1L3yMcdQjRNDl6CfIVS60efDemCOUHodRwhHCLREgMQPKxc9vDA==")]
    [InlineData(-2, "x", "BJUG/zb4t4QnVGiKzabsKkiJxr1plusplusplus1SvYLRvUV3dmQ1oZZt1plusplusplus141Kr7pia9b5DBO0tR1plusplusplus17EZRxzqNxx2F6gjX3qt5vWQ==")]
    [InlineData(0, "abc", "cjGgHq14KamvcrwQIrECHWkwLpfXiIv34G4A3umCYQi1oJLp7KdiO94R8EhuPUfGTnh1TZJ35taJVXp1tr56iw==")]
    [InlineData(1953720175, "", "")]
    public void Hashes_as_the_backend_does(int salt, string password, string expected) =>
        Assert.Equal(expected, new Encryptor(salt).hashlortu(password));

    [Fact]
    public void A_non_ascii_letter_hashes_as_a_question_mark()
    {
        var encryptor = new Encryptor(1953720175);
        Assert.Equal(encryptor.hashlortu("contrase?a"), encryptor.hashlortu("contraseña"));
    }

    [Theory]
    [InlineData("1953720175", 1953720175)]
    [InlineData("-2", -2)]
    [InlineData("4294967294", -2)]
    public void The_setting_reads_as_a_whole_number(string setting, int salt) =>
        Assert.Equal(new Encryptor(salt).hashlortu("x"), Encryptor.FromSetting(setting).hashlortu("x"));

    // The bytes written out follow the password in the order written; the whole number puts its lowest byte first.
    [Theory]
    [InlineData("16909060", "bytes:04 03 02 01")]
    [InlineData("1953720175", "bytes:6f 67 73 74")]
    [InlineData("-2", "bytes:FE FF FF FF")]
    [InlineData("4294967294", "BYTES: fe ff  ff ff ")]
    [InlineData("0", "bytes:00 00 00 00")]
    public void Both_forms_of_the_setting_give_the_same_hash_for_the_same_bytes(string number, string bytes)
    {
        foreach (var password in new[] { "x", "482913", "contraseña" })
            Assert.Equal(Encryptor.FromSetting(number).hashlortu(password), Encryptor.FromSetting(bytes).hashlortu(password));
        Assert.NotEqual(Encryptor.FromSetting("bytes:04 03 02 01").hashlortu("x"), Encryptor.FromSetting("bytes:01 02 03 04").hashlortu("x"));
    }

    [Fact]
    public void The_bytes_follow_the_password_in_the_order_written()
    {
        byte[] salted = [.. System.Text.Encoding.ASCII.GetBytes("x"), 0x04, 0x03, 0x02, 0x01];
        var expected = Convert.ToBase64String(System.Security.Cryptography.SHA512.HashData(salted)).Replace("+", "1plusplusplus1", StringComparison.Ordinal);
        Assert.Equal(expected, Encryptor.FromSetting("bytes:04 03 02 01").hashlortu("x"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("sal")]
    [InlineData("1.5")]
    [InlineData("bytes:")]
    [InlineData("bytes:04 03 02")]
    [InlineData("bytes:04 03 02 01 00")]
    [InlineData("bytes:4 3 2 1")]
    [InlineData("bytes:040302 01")]
    [InlineData("bytes:04 03 02 0g")]
    [InlineData("bytes:04,03,02,01")]
    [InlineData("4294967296")]
    public void A_bad_setting_is_refused(string setting)
    {
        var refused = Assert.Throws<FormatException>(() => Encryptor.FromSetting(setting));
        Assert.Equal(Encryptor.SettingForms, refused.Message);
        // An empty setting is the missing salt, which only a set backend asks for.
        if (setting.Length > 0) Assert.Equal([Encryptor.SettingForms], new AppSettings { passwordSalt = setting }.Problems());
    }
}
