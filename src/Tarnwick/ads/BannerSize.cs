/*
 * Lists the banner formats; the underscore lets names start with digits.
 */
namespace Tarnwick;

public enum BannerSize
{
    _320x50 = 0,
    _300x250 = 1,
    _468x60 = 2,
    _728x90 = 3,
    Smart = 4,
}
