/*
 * Tells ISocialSdk.GraphQuery which verb applies to its path; Get is the default value.
 */
namespace com.quorvane.SDK;

public enum GraphMethod
{
    Get,
    Post,
    Delete,
}
