/*
 * Chooses whether an Image shows whole or cut to fillAmount.
 */
namespace Polo.Engine.Ui;

public enum ImageType
{
    Simple,
    Filled,
}
